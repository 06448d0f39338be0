using Broadside.Desktop.Rendering;
using Broadside.Engine;
using Broadside.Game.Repeticion;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Broadside.Desktop.Replay;

/// <summary>
/// The strip along the bottom of the canvas while a recording plays: "Replay", the speed or "Paused", the time played
/// and the keys. Every text is made once (the time once a second), so a frame draws without allocating.
/// </summary>
public sealed class ReplayBar
{
    private static readonly XColor Ink = new(0xf6, 0xe7, 0xc1);
    private static readonly XColor Gold = new(0xff, 0xc8, 0x3a);
    private readonly TextureCache _textures;
    private readonly InterfaceRenderer _text;
    private readonly string _title, _paused, _keys, _ended, _diverged;
    private readonly string[] _speeds = { "", "1×", "2×", "4×" };
    private int _shownSecond = -1;
    private string _time = "";

    public ReplayBar(TextureCache textures, InterfaceRenderer text, string language)
    {
        _textures = textures;
        _text = text;
        _title = TextosRepeticion.Repeticion(language);
        _paused = TextosRepeticion.Pausa(language);
        _keys = TextosRepeticion.Teclas(language);
        _ended = TextosRepeticion.Terminada(language);
        _diverged = TextosRepeticion.Desvio(language);
    }

    public void Draw(SpriteBatch batch, Matrix transform, Reproductor playback, int speed, bool paused)
    {
        int second = playback.Paso / 60;
        if (second != _shownSecond)
        {
            _shownSecond = second;
            int total = playback.Total / 60;
            _time = $"{second / 60}:{second % 60:00} / {total / 60}:{total % 60:00}";
        }
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone,
            null, transform);
        // Along the bottom, between the stick's corner and the fire button: the top holds the hearts and the counters.
        var strip = new Rectangle(Letterbox.CanvasWidth / 2 - 540, Letterbox.CanvasHeight - 90, 1080, 76);
        batch.Draw(_textures.White, strip, new XColor(0, 0, 0, 170));
        var big = _text.Font(38);
        var small = _text.Font(27);
        float x = strip.X + 30;
        big.DrawText(batch, _title, new XVector2(x, strip.Y + 15), Gold);
        x += big.MeasureString(_title).X + 28;
        string state = playback.Desvio != null ? _diverged : playback.Terminada ? _ended : paused ? _paused : _speeds[speed switch { 4 => 3, 2 => 2, _ => 1 }];
        big.DrawText(batch, state, new XVector2(x, strip.Y + 15), Ink);
        if (playback.Desvio == null && !playback.Terminada)
        {
            x += big.MeasureString(state).X + 28;
            small.DrawText(batch, _time, new XVector2(x, strip.Y + 22), Ink);
            var keys = small.MeasureString(_keys);
            small.DrawText(batch, _keys, new XVector2(strip.Right - 30 - keys.X, strip.Y + 22), Ink);
        }
        batch.End();
    }
}
