using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Run;

/// <summary>
/// A profile whose saved run begins at a chosen round, so the desktop program can be looked at there with --continue
/// (a boss round, say) without playing the rounds before it.
/// </summary>
internal static class PartidaPreparada
{
    public static int Guardar(string folder, int world, int ship, int round, int seed)
    {
        Directory.CreateDirectory(folder);
        var prefs = FilePreferenceStore.Open(folder, Console.Error.WriteLine);
        BroadsideGame.PrepareNewRun(prefs, world, ship);
        var runtime = new Runtime(FakeServices.Create(prefs, new FixedLanguage("English")), seed);
        BroadsideGame.Register(runtime);
        var scene = runtime.Scenes.LoadNow(BroadsideGame.MapScene);
        runtime.Step();
        var c = scene.FindBehaviour<Controller>()!;
        // Each round ended as if its last ship had just sunk, the chest closed unopened, the next round begun.
        while (c.round < round)
        {
            Controller.killCount = Controller.spawnTotal;
            c.RondaTerminada();
            c.obj?.SetActive(false);
            Controller.pausa = false;
            c.round++;
            Controller.rondaTerminada = false;
        }
        Controller.guardado = true;
        c.GuardandoPartida();
        Console.WriteLine($"saved a run of world {world} beginning at round {round} in {folder}");
        return 0;
    }
}
