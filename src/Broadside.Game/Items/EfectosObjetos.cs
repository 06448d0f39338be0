using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Persistence;

namespace Broadside.Game.Items;

/// <summary>The thirteen item effects, written once for the chest's pick and the shop's purchase.</summary>
public static class EfectosObjetos
{
    /// <summary>
    /// Counts the item and applies its effect. <paramref name="compra"/> is the shop's path, which differs only
    /// for the parrot: the shop counts it without testing whether one is already held.
    /// </summary>
    public static void Aplicar(ObjetoId id, Behaviour origen, Jugador? j, Controller? c, Template? loro, bool compra)
    {
        if (id == ObjetoId.Loro)
        {
            if (compra)
            {
                BotonObj.loroObj += 1;
                Controller.numLoro += 1;
            }
            else if (Controller.numLoro == 0)
            {
                Controller.numLoro = 1;
                BotonObj.loroObj += 1;
            }
            // Always: the saved-run loader calls this with the parrot already counted to bring it back.
            if (loro != null) origen.Scene.Spawn(loro, j != null ? j.Transform.Position : Vector3.Zero);
            return;
        }

        var info = Catalogo.Get(id);
        info.ContadorObjeto() += 1;
        info.ContadorPartida() += 1;

        switch (id)
        {
            case ObjetoId.Naranja:
                if (j != null)
                {
                    j.vidaMaxima += 20;
                    j.vida += 20;
                }
                c?.EditarCorazon();
                CambiarVidas(origen, +1);
                break;
            case ObjetoId.PataPalo:
                if (j != null)
                {
                    j.velocidad += 1.0f;
                    j.auxVelocity += 1.0f;
                }
                break;
            case ObjetoId.Escorbuto:
                if (j != null) j.vidaMaxima -= 20;
                // Rebuilding the row also lowers the life to the new maximum.
                c?.EditarCorazon();
                if (j != null) j.daño += 25;
                CambiarVidas(origen, -1);
                break;
            case ObjetoId.Sable:
                if (j != null) j.daño += 25;
                break;
            case ObjetoId.Coco:
                if (j != null)
                {
                    j.vidaMaxima += 20;
                    j.vida += 20;
                }
                c?.EditarCorazon();
                if (j != null)
                {
                    j.velocidad -= 1.0f;
                    j.auxVelocity -= 1.0f;
                }
                CambiarVidas(origen, +1);
                break;
            case ObjetoId.Narval:
                Controller.penetration += 1;
                break;
            case ObjetoId.Muñeco:
                Controller.tempMaxVudu += 2.0f;
                break;
            case ObjetoId.Ron:
                // No change of the steering speed: every pick and purchase ends a pause, and the ship's resume
                // step sets its speed back to the stat, so a change there could never be seen.
                if (j != null)
                {
                    j.daño += 25;
                    j.tiempoDisparo -= 0.5f;
                }
                break;
            case ObjetoId.BalaKraken:
                Controller.secondsRoot += 1.0f;
                break;
            case ObjetoId.PezGlobo:
                if (j == null) break;
                if (j.poison != 0) j.poisonDamage += 5;
                else
                {
                    j.poison = 1;
                    Controller.secondsPoison = 3.0f;
                }
                break;
            case ObjetoId.Parche:
                if (j == null) break;
                // One broadside only, the side drawn once.
                j.tipoDisparo = origen.Random.Range(0f, 2f) < 1.0f ? 1 : 2;
                j.daño *= 2;
                break;
            case ObjetoId.Sexante:
                // The counter alone switches the shots' homing aid on.
                break;
        }
    }

    private static void CambiarVidas(Behaviour origen, int paso)
    {
        Controller.numVidas += paso;
        origen.Services.Preferences.SetInt(Claves.NumVidas, Controller.numVidas);
    }
}
