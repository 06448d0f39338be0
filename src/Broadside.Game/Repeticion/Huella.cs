using Broadside.Game.Shared;
using Broadside.Engine;
using Broadside.Game.Player;
using Broadside.Game.Run;

namespace Broadside.Game.Repeticion;

/// <summary>
/// A fingerprint of the run state: gold, kills, shots, the round, the ship's life, and the place and rotation of
/// every active entity bit for bit. Two runs with the same fingerprint every few seconds have played alike.
/// </summary>
public static class Huella
{
    private const ulong Base = 14695981039346656037UL, Primo = 1099511628211UL;

    public static ulong De(Scene? scene)
    {
        ulong h = Base;
        if (scene == null) return h;
        h = Mezclar(h, (ulong)Controller.money);
        h = Mezclar(h, (uint)Controller.killCount);
        h = Mezclar(h, (uint)Controller.shoots);
        h = Mezclar(h, (uint)Controller.damaged);
        h = Mezclar(h, Controller.pausa ? 1u : 0u);
        if (scene.FindBehaviour<Controller>() is { } c) h = Mezclar(h, (uint)c.round);
        if (scene.FindBehaviour<Jugador>() is { } j) h = Mezclar(h, (uint)j.vida);
        h = Mezclar(h, (uint)scene.CreatedCount);
        var entidades = scene.Entities;
        for (int i = 0; i < entidades.Count; i++)
        {
            var e = entidades[i];
            if (!e.ActiveInHierarchy || e.Rect != null) continue;
            var p = e.Transform.Position;
            h = Mezclar(h, (uint)e.Id);
            h = Mezclar(h, (uint)BitConverter.SingleToInt32Bits(p.X));
            h = Mezclar(h, (uint)BitConverter.SingleToInt32Bits(p.Y));
            h = Mezclar(h, (uint)BitConverter.SingleToInt32Bits(e.Transform.Rotation));
        }
        return h;
    }

    private static ulong Mezclar(ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= v & 0xFF;
            h *= Primo;
            v >>= 8;
        }
        return h;
    }
}
