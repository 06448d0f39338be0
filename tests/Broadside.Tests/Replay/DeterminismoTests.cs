/*
 * Checks that one seed gives one game: an autopilot run is played twice in a bare loop and once
 * through the window's step loop, then replayed from the recording. Corrida drives each run and
 * collects a fingerprint every 60 steps, and those lists are compared.
 */
using Broadside.Game.Repeticion;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Replay;

[Collection(PartidaCollection.Name)]
public class DeterminismoTests
{
    [Fact]
    public void A_whole_world_one_autopilot_run_plays_alike_headless_twice_through_the_window_loop_and_played_back()
    {
        const int semilla = 7;
        var banco1 = Corrida.ComoBanco(semilla).JugarComoBanco();
        var banco2 = Corrida.ComoBanco(semilla).JugarComoBanco();
        var ventana = Corrida.ComoVentana(semilla).JugarComoVentana();
        // Guards against an early end that would make the comparison weak: over 18,000 steps means
        // at least 300 fingerprints.
        Assert.True(banco1.Pasos > 60 * 60 * 5, $"the run ended after {banco1.Pasos} steps");
        Assert.Equal(banco1.Huellas, banco2.Huellas);
        Assert.Equal(banco1.Huellas, ventana.Huellas);
        Assert.Equal((banco1.Resultado, banco1.Oro, banco1.Bajas, banco1.Ronda), (ventana.Resultado, ventana.Oro, ventana.Bajas, ventana.Ronda));

        // The window's recording of that run, played back through the window's loop at 4×, on a profile of its own.
        ventana.Replays!.Terminar();
        byte[] archivo = ventana.Replays.UltimaGrabacion!;
        var leida = RepeticionLeida.Leer(archivo, "test", Grabacion.VersionActual);
        Assert.Equal(ventana.Resultado, leida.Resultado);
        var perfil = Corrida.NuevoPerfil();
        perfil.SetInt("Gemas", 1234);
        // Counted after the SetInt above, so only writes made by the playback could change it.
        int escrituras = perfil.PersistCount;
        // The seed differs on purpose: a match can then only come from the seed in the recording.
        var repro = Corrida.ComoVentana(semilla + 1000, perfil, cargarMapa: false);
        var reproductor = repro.Replays!.Reproducir(leida);
        repro.JugarComoVentana(piloto: false, velocidad: 4);
        Assert.Null(reproductor.Desvio);
        Assert.True(reproductor.Terminada);
        Assert.Equal(leida.Pasos.Length, reproductor.Paso);
        // Take allows extra fingerprints at the end of the playback, but a missing one still
        // fails.
        Assert.Equal(ventana.Huellas, repro.Huellas.Take(ventana.Huellas.Count));
        Assert.Equal((ventana.Oro, ventana.Bajas, ventana.Ronda), (repro.Oro, repro.Bajas, repro.Ronda));
        // Nothing of the playback reached the player's profile.
        Assert.Equal(escrituras, perfil.PersistCount);
        Console.WriteLine($"run: {banco1.Pasos} steps, {banco1.Resultado}, gold {banco1.Oro}, kills {banco1.Bajas}, round {banco1.Ronda}; recording {archivo.Length} bytes");
    }
}
