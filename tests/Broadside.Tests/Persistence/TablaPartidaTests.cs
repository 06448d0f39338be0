using System.Numerics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Persistence;
using Broadside.Tests.Game;
using Xunit;
using Broadside.Game.Run;

namespace Broadside.Tests.Persistence;

[Collection(PartidaCollection.Name)]
public class TablaPartidaTests
{
    // The saved run's keys in the order they are written, and who reads each back (C loader, A start-up hook,
    // M menu, P profile). Written out here so that a dropped, moved or unread row fails.
    private const string Esperado =
        "Ronda C, AumentoBarcos C, ContadorMercante C, Penetration C, TipoDisparo C, SecondsRoot C, SecondsPoison C, " +
        "Poison C, PoisonDamage C, VidaMax C, Vida C, Velocidad C, TiempoDisparo C, DuracionBala C, ModoDisparo C, " +
        "Curacion C, Daño C, VelocidadBala C, AuxVelocity C, Tier1 C, Tier2 C, Tier3 C, RondaMax A, " +
        "BotonObjPata C, BotonObjBalaKraken C, BotonObjBotella C, BotonObjCoco C, BotonObjEscorbuto C, " +
        "BotonObjLoroObj C, BotonObjNaranja C, BotonObjNarval C, BotonObjParche C, BotonObjPezGlobo C, " +
        "BotonObjSable C, BotonObjSexante C, BotonObjVudu C, " +
        "PataConseguido P, BalaKrakenConseguido P, BotellaConseguido P, CocoConseguido P, EscorbutoConseguido P, " +
        "LoroConseguido P, NaranjaConseguido P, NarvalConseguido P, ParcheConseguido P, PezGloboConseguido P, " +
        "SableConseguido P, SexanteConseguido P, VuduConseguido P, " +
        "Money C, NumLoro C, NumVidas C, NumNarval C, NumVudu C, NumParche C, NumSexante C, NumPata C, NumCoco C, " +
        "NumNaranja C, NumRon C, NumSable C, NumEscorbuto C, NumBalaKraken C, NumPezGlobo C, TempMaxVudu C, " +
        "PrecioTier1 C, PrecioTier2 C, PrecioTier3 C, KillCount C, SpawnTotal C, Spawn C, Spawneados C, Maximo C, " +
        "Shoots C, Damaged C, ProbNormal C, ProbRapido C, ProbVida C, ProbDamage C, ProbDificil C, ProbVeneno C, " +
        "ProbLuces C, ProbBombas C, ProbCuchilla C, PosPlayer C, NumMonedas C, NumBarril C, PosMoneda C, " +
        "PosBarril C, Mundo A, Boss1 C, Boss2 C, PartidaGuardada M, BarcoGuardado M";

    [Fact]
    public void The_table_writes_every_key_in_order_and_says_who_reads_it()
    {
        var real = string.Join(", ", TablaPartida.Filas.Select(f => f.Clave + " " + f.Lector.ToString()[0]));
        Assert.Equal(Esperado, real);
    }

    /// <summary>A store holding a distinctive value under every key the loader reads.</summary>
    private static MemoryPreferenceStore Distintiva()
    {
        var p = new MemoryPreferenceStore();
        int i = 0;
        foreach (var f in TablaPartida.Filas)
        {
            i++;
            if (f.Lector != Lector.Cargador) continue;
            switch (f.Forma)
            {
                case Forma.Entero: p.SetInt(f.Clave, 1000 + i); break;
                case Forma.Real: p.SetFloat(f.Clave, i + 0.25f); break;
                case Forma.Booleano: PrefsX.SetBool(p, f.Clave, true); break;
                case Forma.Vector2: PrefsX.SetVector2(p, f.Clave, new Vector2(i, -i / 2f)); break;
                case Forma.Vectores2:
                    PrefsX.SetVector2Array(p, f.Clave, new[] { new Vector2(i, 1.5f), new Vector2(-3, i / 4f) });
                    break;
                case Forma.Texto: p.SetString(f.Clave, "98765432109"); break;
            }
        }
        // Two coins and one barrel lie on the sea, matching the positions above; one parrot.
        p.SetInt(Claves.NumMonedas, 2);
        p.SetInt(Claves.NumBarril, 1);
        PrefsX.SetVector2Array(p, Claves.PosBarril, new[] { new Vector2(7, -2) });
        p.SetInt(Claves.NumLoro, 1);
        p.SetInt(Claves.TipoBarco, 4);
        return p;
    }

    private static MemoryPreferenceStore CargarYGuardar(MemoryPreferenceStore origen)
    {
        // A fresh program and scene each time: nothing of the run survives but what the store holds.
        var h = new Harness(world: 2, ship: 4, store: origen, prefs: BroadsideGame.PrepareContinue);
        // The raw table: its distinctive values lie outside the game's ranges, which the range check would reset.
        TablaPartida.Cargar(h.Controller, origen, comprobar: false);
        h.Controller.mundo = 2; // read by the start-up hook, not the loader
        var destino = new MemoryPreferenceStore();
        destino.SetInt(Claves.TipoBarco, origen.GetInt(Claves.TipoBarco));
        TablaPartida.Guardar(h.Controller, destino);
        return destino;
    }

    [Fact]
    public void Every_row_comes_back_after_save_reset_and_load()
    {
        var a = Distintiva();
        var b = CargarYGuardar(a);
        EstadoJuego.ReiniciarTodo();
        var c = CargarYGuardar(b);

        foreach (var f in TablaPartida.Filas.Where(f => f.Lector == Lector.Cargador))
        {
            Assert.True(b.HasKey(f.Clave), f.Clave + " was not saved");
            Assert.True(a.Snapshot()[f.Clave].SameAs(b.Snapshot()[f.Clave]), f.Clave + " did not come back");
            Assert.True(b.Snapshot()[f.Clave].SameAs(c.Snapshot()[f.Clave]), f.Clave + " did not come back twice");
        }
        // Written for the menu and the profile, not read back.
        Assert.Equal(1, c.GetInt(Claves.PartidaGuardada));
        Assert.Equal(4, c.GetInt(Claves.BarcoGuardado));
        Assert.Equal(2, c.GetInt(Claves.Mundo));
        foreach (var f in TablaPartida.Filas.Where(f => f.Lector == Lector.Perfil)) Assert.Equal(1, c.GetInt(f.Clave));
    }

    [Fact]
    public void Positions_are_written_and_read_only_while_something_lies_there()
    {
        var a = Distintiva();
        a.SetInt(Claves.NumMonedas, 0);
        var b = CargarYGuardar(a);
        Assert.False(b.HasKey(Claves.PosMoneda));
        Assert.True(b.HasKey(Claves.PosBarril));
    }
}
