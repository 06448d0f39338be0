using System.Diagnostics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Repeticion;

// --replay FILE: plays a recording headless, as fast as it goes, and ends with the line a window's --frames run ends
// with, so the two can be compared. Refused recordings end with status 6 and the reason.
static class ReplayBench
{
    public static int Run(string path)
    {
        RepeticionLeida leida;
        try { leida = RepeticionLeida.Abrir(path); }
        catch (RepeticionRechazada ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 6;
        }
        var prefs = new PreferenciasRepeticion(new MemoryPreferenceStore());
        var runtime = new Runtime(FakeServices.Create(prefs, new FixedLanguage(leida.Cabecera.Idioma)), 0);
        BroadsideGame.Register(runtime);
        BroadsideGame.SetLanguage(leida.Cabecera.Idioma);
        var replays = new Repeticiones(runtime, prefs);
        var watch = Stopwatch.StartNew();
        var playing = replays.Reproducir(leida);
        int steps = 0;
        while (!playing.Terminada)
        {
            replays.AntesDelPaso();
            runtime.Step();
            replays.DespuesDelPaso();
            steps++;
        }
        Console.WriteLine($"played {steps} steps ({steps / 60.0:F0} s of play) in {watch.Elapsed.TotalSeconds:F2} s; recorded outcome {leida.Resultado}");
        if (playing.Desvio != null)
        {
            Console.Error.WriteLine(playing.Desvio);
            return 1;
        }
        Console.WriteLine(Informe.Linea(runtime.Scenes.Current, steps));
        return 0;
    }
}
