using Broadside.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// Draws a scene's world and interface. In the window the 1920 × 1080 canvas is drawn straight into the back buffer
/// through a scale and a letterboxed viewport; only a screenshot goes through a full-size target.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Texture2D _white;
    private RenderTarget2D? _canvas;

    public SceneRenderer(GraphicsDevice device, TextureCache textures, byte[] font)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _white = textures.White;
        World = new WorldRenderer(textures);
        Interface = new InterfaceRenderer(device, textures, font);
    }

    public WorldRenderer World { get; }
    public InterfaceRenderer Interface { get; }

    /// <summary>Drawn over the interface (the sponsor break), given the canvas-to-viewport transform.</summary>
    public Action<SpriteBatch, Matrix>? Overlay { get; set; }

    /// <summary>The scene into the window's back buffer, letterboxed; the bars are black. The world is drawn
    /// <paramref name="alpha"/> of the way through the last step (1: as it stands).</summary>
    public void DrawToWindow(Scene? scene, float alpha = 1f)
    {
        var pp = _device.PresentationParameters;
        int width = pp.BackBufferWidth, height = pp.BackBufferHeight;
        var box = new Letterbox(width, height);
        _device.SetRenderTarget(null);
        _device.Viewport = new Viewport(0, 0, width, height);
        // Clearing to the sea colour and painting the bars afterwards costs less than a full-size fill of the canvas.
        _device.Clear(Background(scene));
        DrawScene(scene, box.Destination, alpha);
        var d = box.Destination;
        if (d.Width == width && d.Height == height) return;
        _device.Viewport = new Viewport(0, 0, width, height);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        if (d.X > 0) _batch.Draw(_white, new Rectangle(0, 0, d.X, height), XColor.Black);
        if (d.Right < width) _batch.Draw(_white, new Rectangle(d.Right, 0, width - d.Right, height), XColor.Black);
        if (d.Y > 0) _batch.Draw(_white, new Rectangle(0, 0, width, d.Y), XColor.Black);
        if (d.Bottom < height) _batch.Draw(_white, new Rectangle(0, d.Bottom, width, height - d.Bottom), XColor.Black);
        _batch.End();
    }

    /// <summary>The scene at full canvas size into a target of its own; returns its RGBA pixels, top row first.</summary>
    public byte[] DrawToCanvas(Scene? scene, float alpha = 1f)
    {
        _canvas ??= new RenderTarget2D(_device, Letterbox.CanvasWidth, Letterbox.CanvasHeight, false, SurfaceFormat.Color, DepthFormat.None);
        _device.SetRenderTarget(_canvas);
        _device.Viewport = new Viewport(0, 0, Letterbox.CanvasWidth, Letterbox.CanvasHeight);
        _device.Clear(Background(scene));
        DrawScene(scene, new Rectangle(0, 0, Letterbox.CanvasWidth, Letterbox.CanvasHeight), alpha);
        _device.SetRenderTarget(null);
        var pixels = new byte[Letterbox.CanvasWidth * Letterbox.CanvasHeight * 4];
        _canvas.GetData(pixels);
        return pixels;
    }

    private static XColor Background(Scene? scene)
    {
        var camera = scene?.MainCamera;
        return camera != null ? WorldRenderer.Premultiply(camera.Background.WithAlpha(1f)) : XColor.Black;
    }

    private void DrawScene(Scene? scene, Rectangle destination, float alpha)
    {
        if (scene == null) return;
        _device.Viewport = new Viewport(destination);
        var transform = Matrix.CreateScale(destination.Width / (float)Letterbox.CanvasWidth, destination.Height / (float)Letterbox.CanvasHeight, 1f);
        World.Transform = transform;
        Interface.SetDestination(destination);
        if (scene.MainCamera is { } camera) World.Draw(_batch, scene, camera, alpha);
        Interface.Draw(_batch, scene);
        Interface.DrawTooltip(_batch, scene, _white, scene.Runtime.Input.PointerPosition);
        Overlay?.Invoke(_batch, transform);
    }

    public void Dispose()
    {
        _canvas?.Dispose();
        _batch.Dispose();
    }
}
