using Broadside.Desktop.Platform;
using Broadside.Engine;
using Broadside.Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// The sponsor break on the canvas: a harbour notice for a made-up sail loft, a countdown to the reward and a close
/// button. Its input is the engine's pointer and back/confirm actions, read while the game is frozen under it.
/// </summary>
public sealed class SponsorBreakCard
{
    public static readonly UiRect Card = new(Letterbox.CanvasWidth / 2f - 760f, Letterbox.CanvasHeight / 2f - 450f, 1520f, 900f);
    public static readonly UiRect CloseButton = new(Card.Right - 160f, Card.Y + 44f, 116f, 116f);

    private static readonly XColor Ink = new(0x3b, 0x22, 0x0c);
    private static readonly XColor Red = new(0x8a, 0x10, 0x10);

    private readonly TextureCache _textures;
    private readonly InterfaceRenderer _text;
    private readonly string _title, _line1, _line2, _earned, _closeHint;
    private readonly string[] _countdown;
    private bool _wasDown, _pressedOnClose;

    public SponsorBreakCard(TextureCache textures, InterfaceRenderer text, bool spanish)
    {
        _textures = textures;
        _text = text;
        _title = spanish ? "Aviso del puerto" : "Notice from the harbour";
        _line1 = spanish ? "Velería de Tolvarn, en el Puerto de los Tres Vientos" : "Tolvarn's Sail Loft, Port of Three Winds";
        _line2 = spanish ? "Velas remendadas al momento. Cabos que nunca se deshilachan." : "Sails mended while you wait. Ropes that never fray.";
        _earned = spanish ? "¡Recompensa ganada! Pulsa para continuar." : "Reward earned! Close to carry on.";
        _closeHint = spanish ? "Cerrar antes del final no da recompensa" : "Closing before the end gives no reward";
        _countdown = new string[(int)SponsorBreakAds.BreakSeconds + 2];
        for (int i = 0; i < _countdown.Length; i++) _countdown[i] = (spanish ? "Recompensa en " : "Reward in ") + i;
    }

    /// <summary>
    /// Reads this frame's input for the break: Escape (or a gamepad's back) closes at any time, Enter closes once the
    /// reward is earned, and a click that starts and ends on the close button closes. Returns true to close.
    /// </summary>
    public bool WantsClose(Input input, SponsorBreakAds.Video video)
    {
        bool down = input.PointerDown;
        var p = input.PointerPosition;
        bool onClose = CloseButton.Contains(p);
        bool close = false;
        if (down && !_wasDown) _pressedOnClose = onClose;
        if (!down && _wasDown && _pressedOnClose && onClose) close = true;
        if (!down) _pressedOnClose = false;
        _wasDown = down;

        // Presses since the last frame, queued by the host: a tap shorter than a frame counts too.
        if (input.IsPending(InputAction.Back)) close = true;
        if (input.IsPending(InputAction.Confirm) && video.Earned) close = true;
        return close;
    }

    /// <summary>A click held as the break opens does not close it.</summary>
    public void Reset(Input input)
    {
        _wasDown = input.PointerDown;
        _pressedOnClose = false;
    }

    /// <summary>Draws the card over the canvas; <paramref name="transform"/> takes canvas pixels to the viewport's.</summary>
    public void Draw(SpriteBatch batch, SponsorBreakAds.Video video, Matrix transform)
    {
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone,
            null, transform);
        batch.Draw(_textures.White, new Rectangle(0, 0, Letterbox.CanvasWidth, Letterbox.CanvasHeight), new XColor(0, 0, 0, 190));

        var panel = _textures.Get(Sprite.Get("panel"));
        if (panel != null) InterfaceRenderer.NineSlice(batch, panel, Card, 48f, XColor.White);
        else batch.Draw(_textures.White, Rect(Card), new XColor(0xf0, 0xdc, 0xa8));

        Centered(batch, _title, 80f, Card.Y + 80f, Ink);
        var ship = _textures.Get(Sprite.Get("sprFullDefault"));
        if (ship != null)
        {
            float w = 600f, h = w * ship.Height / ship.Width;
            batch.Draw(ship, new Rectangle((int)(Card.Center.X - w / 2f), (int)(Card.Y + 210f), (int)w, (int)h), XColor.White);
        }
        Centered(batch, _line1, 56f, Card.Y + 530f, Ink);
        Centered(batch, _line2, 42f, Card.Y + 605f, Ink);
        if (video.Earned) Centered(batch, _earned, 56f, Card.Y + 715f, Red);
        else
        {
            int left = (int)MathF.Ceiling(video.Remaining);
            Centered(batch, _countdown[Math.Clamp(left, 0, _countdown.Length - 1)], 64f, Card.Y + 700f, Red);
            Centered(batch, _closeHint, 34f, Card.Y + 790f, Ink);
        }

        var close = _textures.Get(Sprite.Get("botonCerrar"));
        if (close != null) batch.Draw(close, Rect(CloseButton), XColor.White);
        batch.End();
    }

    private void Centered(SpriteBatch batch, string text, float size, float y, XColor color)
    {
        var font = _text.Font(size);
        var measure = font.MeasureString(text);
        _text.DrawString(batch, text, size, new XVector2(MathF.Round(Card.Center.X - measure.X / 2f), MathF.Round(y)), color);
    }

    private static Rectangle Rect(UiRect r) => new((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
}
