using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Run;

namespace Broadside.Game.Effects;

/// <summary>Keeps the view centred on the player's ship; a heavy hit shakes it briefly, unless shaking is off.</summary>
public class Camara : Behaviour
{
    public const float DuracionSacudida = 0.35f, AmplitudSacudida = 0.12f;

    public Transform? player;
    public Vector3 posicion;
    /// <summary>Shake time left, in seconds of play.</summary>
    public float sacudir;
    private float _fase;

    public override void OnStart() => posicion = Transform.Position;

    /// <summary>A heavy hit (a ram, a blast, a boss's ring) on the player's ship.</summary>
    public void Sacudir()
    {
        if (Services.Settings.ScreenShake) sacudir = DuracionSacudida;
    }

    public override void OnUpdate()
    {
        if (player == null || player.Entity.IsRemoved) return;
        var p = player.Position;
        posicion.X = p.X;
        posicion.Y = p.Y;
        // Turned off in the options while shaking: it stops at once.
        if (!Services.Settings.ScreenShake) sacudir = 0f;
        if (sacudir > 0f && !Controller.pausa)
        {
            sacudir -= Time.DeltaTime;
            _fase += Time.DeltaTime;
            float a = AmplitudSacudida * MathF.Max(sacudir, 0f) / DuracionSacudida;
            posicion.X += a * MathF.Sin(_fase * 71f);
            posicion.Y += a * MathF.Cos(_fase * 53f);
        }
        Transform.Position = posicion;
    }
}
