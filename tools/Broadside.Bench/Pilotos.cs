using System.Globalization;
using System.Numerics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Dev;
using Broadside.Game.Player;
using Broadside.Game.Run;

/// <summary>
/// How long two scripted players last in round 1 of world 1, with the autopilot off, over many seeds:
/// a newcomer (steers at the nearest marker, or at the nearest ship once one is in view, fires while one is in view,
/// never stops) and a learner (closes in, turns side-on, stops and fires; sails side-on while it reloads).
/// It measures the rules as they stand; nothing here changes them. Round 1 draws nothing that moves its one enemy,
/// so the game's seed alone would give twenty equal runs: the seed also gives the pilot a first heading and a
/// reaction time (it looks again every 1 to 15 frames and holds its input in between), as players differ.
/// </summary>
public static class Pilotos
{
    public const float MitadVistaX = 9.6f, MitadVistaY = 5.4f;

    /// <summary>How close the learner comes before it turns side-on (the autopilot's own range is 7).</summary>
    public static float AlcanceAprendiz = 7f;

    /// <summary>The learner aims ahead of a moving ship, where it will be when the shot gets there.</summary>
    public static bool Adelanto;

    public static int Run(string piloto, int semillas, int primera, int maxSegundos, float alcance, bool adelanto = false)
    {
        AlcanceAprendiz = alcance;
        Adelanto = adelanto;
        if (piloto is not ("newcomer" or "learner"))
        {
            Console.Error.WriteLine("--pilot takes newcomer or learner");
            return 2;
        }
        var tiempos = new List<double>();
        int superadas = 0, muertes = 0;
        foreach (int seed in Enumerable.Range(primera, semillas))
        {
            var (segundos, resultado, golpes, disparos) = Ronda1(piloto, seed, maxSegundos);
            tiempos.Add(segundos);
            if (resultado == "cleared") superadas++;
            if (resultado == "sunk") muertes++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed,3}: {resultado,-8} after {segundos,6:F1} s; firings {disparos}, hits landed {golpes}"));
        }
        tiempos.Sort();
        double mediana = tiempos.Count % 2 == 1 ? tiempos[tiempos.Count / 2] : (tiempos[tiempos.Count / 2 - 1] + tiempos[tiempos.Count / 2]) / 2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pilot={piloto} range={(piloto == "learner" ? AlcanceAprendiz.ToString(CultureInfo.InvariantCulture) : "-")} lead={(piloto == "learner" && Adelanto ? "yes" : "no")} seeds={semillas} median_s={mediana:F1} min_s={tiempos[0]:F1} max_s={tiempos[^1]:F1} cleared={superadas} sunk={muertes} timed_out={semillas - superadas - muertes}"));
        return 0;
    }

    /// <summary>Plays round 1 until the ship sinks, the round is cleared or the time runs out.</summary>
    private static (double Segundos, string Resultado, int Golpes, int Disparos) Ronda1(string piloto, int seed, int maxSegundos)
    {
        var prefs = new MemoryPreferenceStore();
        BroadsideGame.PrepareNewRun(prefs, 1, 0);
        var runtime = new Runtime(FakeServices.Create(prefs, new FixedLanguage("English")), seed);
        BroadsideGame.Register(runtime);
        runtime.Scenes.LoadNow(BroadsideGame.MapScene);
        var azar = new Random(seed);
        float giro = azar.NextSingle() * MathF.Tau;
        var estado = new Estado { Rumbo = new Vector2(MathF.Cos(giro), MathF.Sin(giro)), Reaccion = 1 + azar.Next(15) };
        for (int f = 0; f < maxSegundos * 60; f++)
        {
            var scene = runtime.Scenes.Current!;
            var jugador = scene.FindBehaviour<Jugador>()!;
            var controller = scene.FindBehaviour<Controller>()!;
            if (jugador.muerto) return (f / 60.0, "sunk", Controller.damaged, Controller.shoots);
            if (Controller.rondaTerminada || controller.round > 1) return (f / 60.0, "cleared", Controller.damaged, Controller.shoots);
            if (f % estado.Reaccion == 0)
            {
                if (piloto == "newcomer") Novato(scene, runtime.Input, jugador, estado);
                else Aprendiz(scene, runtime.Input, jugador, estado);
            }
            // Between looks the hand stays where it was (a press of fire is one press).
            else runtime.Input.SetMoveAxis(estado.Eje);
            runtime.Step();
        }
        return (maxSegundos, "alive", Controller.damaged, Controller.shoots);
    }

    private sealed class Estado
    {
        public Vector2 Rumbo = new(1, 0), Eje;
        public int Fase, Reaccion = 1;
    }

    private static void Novato(Scene scene, Input input, Jugador jugador, Estado estado)
    {
        var yo = Yo(jugador);
        var enemigo = MasCercano(scene, yo, e => Array.IndexOf(Autopiloto.Enemigos, e.Tag) >= 0, out _);
        bool aLaVista = enemigo is { } q && AlaVista(yo, q);
        var destino = aLaVista ? enemigo : MasCercano(scene, yo, e => e.Name == "Indicador", out _);
        if (destino is { } d && d != yo) estado.Rumbo = Vector2.Normalize(d - yo);
        // Never stops: a full push, towards the target or on the last heading.
        Eje(input, estado, estado.Rumbo);
        if (aLaVista) input.PressAction(InputAction.Fire);
    }

    private static void Aprendiz(Scene scene, Input input, Jugador jugador, Estado estado)
    {
        var yo = Yo(jugador);
        var enemigo = MasCercano(scene, yo, e => Array.IndexOf(Autopiloto.Enemigos, e.Tag) >= 0, out float distancia);
        if (enemigo is not { } q)
        {
            var marca = MasCercano(scene, yo, e => e.Name == "Indicador", out _);
            Eje(input, estado, marca is { } m && m != yo ? Vector2.Normalize(m - yo) : Vector2.Zero);
            estado.Fase = 0;
            return;
        }
        if (Adelanto && VelocidadDe(scene, q) is { } v) q += v * (distancia / MathF.Max(jugador.velocidadBala, 1f));
        var hacia = q == yo ? new Vector2(1, 0) : Vector2.Normalize(q - yo);
        var deLado = new Vector2(-hacia.Y, hacia.X);
        switch (estado.Fase)
        {
            case 1:
                // Stopped: the broadside leaves straight out of the sides.
                Eje(input, estado, Vector2.Zero);
                estado.Fase = 2;
                return;
            case 2:
                Eje(input, estado, Vector2.Zero);
                input.PressAction(InputAction.Fire);
                estado.Fase = 0;
                return;
        }
        if (distancia > AlcanceAprendiz) { Eje(input, estado, hacia); return; }
        // Side-on: one frame of a push across the line to the enemy sets the heading.
        Eje(input, estado, deLado);
        if (jugador.tiempoDisparo <= 0) estado.Fase = 1;
    }

    private static void Eje(Input input, Estado estado, Vector2 eje)
    {
        estado.Eje = eje;
        input.SetMoveAxis(eje);
    }

    private static Vector2? VelocidadDe(Scene scene, Vector2 donde)
    {
        foreach (var e in scene.Entities)
            if (e.ActiveInHierarchy && Array.IndexOf(Autopiloto.Enemigos, e.Tag) >= 0 && new Vector2(e.Transform.Position.X, e.Transform.Position.Y) == donde)
                return e.Body?.Velocity;
        return null;
    }

    private static Vector2 Yo(Jugador j) => new(j.Transform.Position.X, j.Transform.Position.Y);

    private static bool AlaVista(Vector2 yo, Vector2 q) => MathF.Abs(q.X - yo.X) <= MitadVistaX && MathF.Abs(q.Y - yo.Y) <= MitadVistaY;

    private static Vector2? MasCercano(Scene scene, Vector2 desde, Func<Entity, bool> es, out float distancia)
    {
        distancia = float.MaxValue;
        Vector2? mejor = null;
        foreach (var e in scene.Entities)
        {
            if (!e.ActiveInHierarchy || !es(e)) continue;
            var q = new Vector2(e.Transform.Position.X, e.Transform.Position.Y);
            float d = Vector2.Distance(desde, q);
            if (d < distancia) (distancia, mejor) = (d, q);
        }
        return mejor;
    }
}
