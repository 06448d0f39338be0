using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Enemies;
using Broadside.Game.Items;
using Broadside.Game.Menus;
using Broadside.Game.Persistence;

namespace Broadside.Game.Run;

// The round loop: round end, boss rounds, the merchant's schedule, the chest and the quota.
public partial class Controller
{
    public static readonly Vector3 PosicionBoss = new(0, 40, 0);

    private void RondaActiva()
    {
        RondaTerminada();
        if (round == 10 || round == 20) PasoBoss();
        else SpawnearEnemigo();
    }

    private void PasoBoss()
    {
        if (round == 10 && !boss1)
        {
            boss1 = true;
            boss1Muerto = false;
            Template? t = mundo == 1 ? barcoFantasma : mundo == 2 ? serpiente : null;
            if (mundo == 1) tipoboss = 1;
            else if (mundo == 2) tipoboss = 3;
            AparecerBoss(t, primero: true);
        }
        else if (round == 20 && !boss2)
        {
            boss2 = true;
            boss2Muerto = false;
            Template? t = mundo == 1 ? barcoHielo : mundo == 2 ? barcoFuego : null;
            if (mundo == 1) tipoboss = 2;
            else if (mundo == 2) tipoboss = 4;
            AparecerBoss(t, primero: false);
        }
        else if ((boss1 || boss2) && (!boss1Muerto || !boss2Muerto))
        {
            killCount = spawnTotal;
        }
    }

    private void AparecerBoss(Template? plantilla, bool primero)
    {
        // A world without this boss must not hold the round open forever: it ends as if the boss had sunk,
        // every kill of the round counted and no gold paid.
        if (plantilla == null)
        {
            if (primero) boss1Muerto = true;
            else boss2Muerto = true;
            killCount = spawnTotal;
            return;
        }
        if (primero && mundo == 1) BarcoFantasma.barcoMuerto = false;
        else if (!primero && mundo == 1) BarcoHielo.barcoMuerto = false;
        else if (primero) Serpiente.muerto = false;
        else BarcoFuego.barcoMuerto = false;
        Spawn(plantilla, PosicionBoss);
        // Only a boss that came is announced: a world without one would show an empty scroll.
        BossTraducir.empezar = true;
    }

    /// <summary>Ends the round once its quota is sunk and no boss lives; acts once per round.</summary>
    public void RondaTerminada()
    {
        if (killCount != spawnTotal || !boss1Muerto || !boss2Muerto) return;

        maximo = 0;
        vuduFear = false;
        tempVudu = 0;
        vuduReady = true;
        rondaTerminada = true;

        if (round >= 20)
        {
            victory?.SetActive(true);
            pausa = true;
            PrefsX.SetBool(Prefs, Claves.Boss2Destruido, true);
            Prefs.Batch(() =>
            {
                Prefs.SetInt(Claves.RondaMax, 20);
                Prefs.SetInt(Claves.PartidaGuardada, 0);
                if (mundo == 1) PrefsX.SetBool(Prefs, Claves.Mundo2, true);
            });
        }
        else
        {
            siguienteBtn?.SetActive(true);
        }

        if (rondaMax < round) rondaMax = round;

        if (round >= 3)
        {
            int c = contadorMercante;
            contadorMercante = c + 1;
            if ((c == 0 || (c + 1) % 5 == 0) && barcoMercante != null)
            {
                Spawn(barcoMercante, PosicionBoss);
                if (!desactivarSiguiente)
                {
                    siguienteBtn?.SetActive(false);
                    desactivarSiguiente = true;
                }
            }
        }

        if (round == 1 || (round % 5 == 0 && round < 20))
        {
            var objetos = obj?.GetComponent<Objetos>();
            if (obj != null && objetos != null)
            {
                obj.SetActive(true);
                objetos.InicializarObjetos();
            }
        }

        if (round % 5 == 0) aumentoBarcos = aumentoBarcos == 1 ? 0 : 1;
        if (aumentoBarcos == 1) spawn += 1;
        spawnTotal += spawn;
        spawneados = 0;

        scriptPlayer?.cura(20);
        ActualizarVida();
        CalcularProbabilidad();
    }

    // Enemy spawning --------------------------------------------------------------------------------

    public static readonly Vector3[] PuntosSpawn = { new(0, 40, 0), new(60, 0, 0), new(0, -40, 0), new(-60, 0, 0) };
    public const float IntervaloSpawn = 3.0f;
    public const int MaximoVivos = 4;

    /// <summary>One ship every three seconds at the next spawn point while the quota lasts and fewer than five live.</summary>
    public void SpawnearEnemigo()
    {
        if (spawneados >= spawn) return;
        if (rondaTerminada || maximo > MaximoVivos) return;
        timer += Time.DeltaTime;
        if (timer < IntervaloSpawn) return;
        timer = 0;
        zonaRespawn = PuntosSpawn[Math.Clamp(zona, 1, 4) - 1];
        Respawn();
        zona = zona >= 4 ? 1 : zona + 1;
    }

    private void Respawn()
    {
        numero = Random.Range(0, 100);
        var t = ElegirPlantilla(numero);
        // A slot whose ship this build lacks spawns nothing and counts nothing, or the round could never be sunk.
        if (t == null) return;
        Spawn(t, zonaRespawn);
        spawneados += 1;
        maximo += 1;
    }

    /// <summary>The template of the world's slot whose running weight first exceeds the roll.</summary>
    public Template? ElegirPlantilla(int tirada)
    {
        if (mundo != 1 && mundo != 2) return null;
        int suma = 0;
        for (int slot = 0; slot < 5; slot++)
        {
            var (peso, plantilla) = Slot(slot);
            suma += peso;
            if (suma > tirada) return plantilla;
        }
        return null;
    }

    private (int, Template?) Slot(int slot) => mundo == 1
        ? slot switch
        {
            0 => (probNormal, barcoNormal),
            1 => (probRapido, barcoRapido),
            2 => (probVida, barcoVida),
            3 => (probDamage, barcoDaño),
            _ => (probDificil, barcoFuerte),
        }
        : slot switch
        {
            0 => (probRapido, barcoRapido),
            1 => (probVeneno, barcoVeneno),
            2 => (probLuces, barcoLuces),
            3 => (probBombas, barcoBombas),
            _ => (probCuchilla, barcoCuchilla),
        };

    /// <summary>Moves weight between slots by the round just ended.</summary>
    public void CalcularProbabilidad()
    {
        int r = round;
        if (r > 20) return;
        if (mundo == 1)
        {
            if (r <= 5) { probNormal -= 10; probRapido += 10; }
            else if (r <= 10) { probNormal -= 5; probVida += 5; }
            else if (r <= 15) { probRapido -= 5; probDamage += 5; }
            else { probNormal -= 5; probDificil += 5; }
        }
        else if (mundo == 2)
        {
            if (r <= 5) { probRapido -= 10; probVeneno += 10; }
            else if (r <= 10) { probRapido -= 5; probLuces += 5; }
            else if (r <= 15) { probVeneno -= 5; probBombas += 5; }
            else { probRapido -= 5; probCuchilla += 5; }
        }
    }
}
