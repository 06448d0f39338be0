using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Run;
using Broadside.Game.Scenes;
using Broadside.Tests.Enemies;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Feedback;

/// <summary>Wakes come from sailing only: none at rest, none while the game is paused.</summary>
[Collection(PartidaCollection.Name)]
public class EstelaTests
{
    private static Estelas Espuma(Harness h) => h.Scene.FindBehaviour<Estelas>()!;

    [Fact]
    public void The_sailing_ship_leaves_a_wake_that_fades_and_none_at_rest()
    {
        var h = Flota.Nueva();
        h.RunFrames(30);
        Assert.Equal(0, Espuma(h).Visibles);

        h.Stick(1, 0);
        h.RunFrames(30);
        int sailing = Espuma(h).Visibles;
        // 30 frames at the ship's speed over 0.16 units a patch.
        Assert.InRange(sailing, 5, 40);

        h.Stick(0, 0);
        h.RunFrames(60);
        Assert.Equal(0, Espuma(h).Visibles);
    }

    [Fact]
    public void The_menu_ship_leaves_its_wake_even_after_a_run_was_left_paused()
    {
        var h = new Menu.MenuHarness();
        // Quitting to the menu from the pause menu leaves the run's pause flag up.
        Controller.pausa = true;
        h.RunFrames(60);
        try
        {
            Assert.InRange(h.Scene.FindBehaviour<Estelas>()!.Visibles, 10, 60);
        }
        finally { Controller.pausa = false; }
    }

    [Fact]
    public void No_wake_is_left_while_paused_even_by_a_ship_that_is_moved()
    {
        var h = Flota.Nueva();
        var en = h.Barco(PlantillasEnemigos.BarcoNormal, 30, 0);
        h.RunFrames(2);
        Controller.pausa = true;
        h.Stick(1, 0);
        for (int i = 0; i < 60; i++)
        {
            // Carried along by hand: the wake still waits for the game to run.
            en.Transform.Position += new Vector3(0.05f, 0, 0);
            h.Player.Transform.Position += new Vector3(0.05f, 0, 0);
            h.RunFrames(1);
        }
        Assert.Equal(0, Espuma(h).Visibles);

        Controller.pausa = false;
        h.RunFrames(30);
        Assert.True(Espuma(h).Visibles > 0);
    }

    [Fact]
    public void Patches_hold_while_paused_and_fade_when_play_goes_on()
    {
        var h = Flota.Nueva();
        h.Stick(1, 0);
        h.RunFrames(20);
        h.Stick(0, 0);
        int n = Espuma(h).Visibles;
        Assert.True(n > 0);
        Controller.pausa = true;
        h.RunFrames(120);
        Assert.Equal(n, Espuma(h).Visibles);
        Controller.pausa = false;
        h.RunFrames(60);
        Assert.Equal(0, Espuma(h).Visibles);
    }

    [Fact]
    public void A_reused_patch_is_drawn_at_its_new_place_at_once_not_swept_there_across_a_fast_screen_s_frames()
    {
        var h = Flota.Nueva();
        h.Runtime.KeepsPoses = true;
        var espuma = Espuma(h);
        var pool = new List<Entity>();
        foreach (var e in h.Scene.Entities) if (e.Name == "Espuma") pool.Add(e);
        // Every patch laid once, a step apart, so that the next drop reuses the first.
        for (int i = 0; i < pool.Count; i++)
        {
            espuma.Soltar(new Vector3(i * 0.01f, 0f, 0f), 1f, 1f);
            h.RunFrames(1);
        }
        var reused = pool[0];
        var before = reused.Transform.Position;
        // Near enough to pass for sailing, but the patch was picked up and put down.
        espuma.Soltar(new Vector3(before.X + 1f, before.Y + 0.5f, 0f), 1f, 1f);
        reused.Transform.DrawnPose(0.2f, out var drawn, out _);
        Assert.Equal(reused.Transform.Position, drawn);
        Assert.NotEqual(before, drawn);
    }
}
