/*
 * Builds the row of hearts and paints it from the player's life. OnUpdate calls
 * InicializarCorazones once after a start, and EditarCorazon rebuilds the row when the life
 * maximum changes. Both end in ActualizarVida, which empties or refills hearts according to daño
 * and then lets Imagen put the warning sprites over the first three.
 */
using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Run;

// The heart row: one heart per 20 points of the life maximum, emptied from the right on a loss.
public partial class Controller
{
    public void InicializarCorazones()
    {
        CrearCorazones();
        // Set so that a run continued with lost life has its right-hand hearts emptied at once.
        daño = true;
        ActualizarVida();
        a = 1;
    }

    private void CrearCorazones()
    {
        // Whole hearts only: a maximum of 110 gives 5. Without a player there are none.
        numCorazonesTot = scriptPlayer != null ? scriptPlayer.vidaMaxima / 20 : 0;
        numVidas = numCorazonesTot;
        SpawnCorazones();
    }

    private void SpawnCorazones()
    {
        // Sized even when nothing can be spawned; the slots then stay null and Renderer skips
        // them.
        corazones = new Entity?[Math.Max(0, numCorazonesTot)];
        if (corazon == null || player == null) return;
        for (int i = 0; i < corazones.Length; i++)
        {
            // The seventh heart starts a second row, 0.8 lower and back at the left edge. There is
            // no third row, so further hearts extend the second.
            if (i == 6) posicion = new Vector3(-8.1f, 3.7f, 0f);
            corazones[i] = Scene.Spawn(corazon, player.Transform.Position + posicion);
            posicion.X += 1.0f;
        }
    }

    /// <summary>Rebuilds the row after the life maximum changed.</summary>
    public void EditarCorazon()
    {
        if (scriptPlayer == null) return;
        // Life above a lowered maximum would make ActualizarVida count more full hearts than the
        // row has.
        if (scriptPlayer.vida > scriptPlayer.vidaMaxima) scriptPlayer.vida = scriptPlayer.vidaMaxima;
        // Must come before SpawnCorazones, which replaces the array holding these hearts.
        for (int i = 0; i < corazones.Length; i++) Scene.Remove(corazones[i]);
        numCorazonesTot = scriptPlayer.vidaMaxima / 20;
        posicion = new Vector3(-8.1f, 4.5f, 0f);
        SpawnCorazones();
        daño = true;
        ActualizarVida();
    }

    /// <summary>Refreshes the row from the player's life.</summary>
    public void ActualizarVida()
    {
        if (scriptPlayer == null || scriptPlayer.muerto) return;
        int vida = scriptPlayer.vida, vidaMaxima = scriptPlayer.vidaMaxima;
        // Multiplies before dividing and rounds down: with 5 hearts and 50 of 100 life, 250 / 100
        // gives 2 full hearts.
        int h = vidaMaxima == 0 ? 0 : numCorazonesTot * vida / vidaMaxima;
        if (daño)
        {
            int d = numCorazonesTot - h;
            // In that example d is 3, so indexes 4, 3 and 2 are emptied.
            for (int i = corazones.Length - 1, n = 0; i >= 0 && n < d; i--, n++)
            {
                var sr = Renderer(i);
                if (sr == null) continue;
                if (i == 0)
                {
                    // The first heart empties only below 1 life. At 10 of 100, h is 0, yet this
                    // heart stays and Imagen gives it the last warning sprite.
                    if (vida < 1) sr.Sprite = corazonVacio;
                    sr.Enabled = true;
                }
                else
                {
                    sr.Sprite = corazonVacio;
                }
            }
            daño = false;
        }
        else
        {
            // Only fills: hearts from index h on keep their sprite, so a loss has to go through
            // the branch above.
            for (int i = 0; i < h && i < corazones.Length; i++)
            {
                var sr = Renderer(i);
                if (sr == null) continue;
                sr.Enabled = true;
                sr.Sprite = corazonNormal;
            }
        }
        Imagen();
    }

    /// <summary>The warning looks of the first three hearts when three or fewer are left.</summary>
    public void Imagen()
    {
        int n = 0;
        // Finds the rightmost heart that is not empty; n is its position counted from 1.
        for (int i = corazones.Length - 1; i >= 0; i--)
        {
            var sr = Renderer(i);
            if (sr != null && sr.Sprite != corazonVacio)
            {
                n = i + 1;
                break;
            }
        }
        int vida = scriptPlayer?.vida ?? 0;
        switch (n)
        {
            case 0:
                SetHeart(0, corazonVacio); SetHeart(1, corazonVacio); SetHeart(2, corazonVacio);
                break;
            case 1:
                // Rounding down can leave one heart with more than 20 life: 30 of 100 shows
                // corazonDañado1, 20 shows corazonDañado2.
                SetHeart(0, vida > 20 ? corazonDañado1 : corazonDañado2); SetHeart(1, corazonVacio);
                break;
            case 2:
                SetHeart(0, corazonDañado1); SetHeart(1, corazonDañado1); SetHeart(2, corazonVacio);
                break;
            case 3:
                SetHeart(0, corazonDañado1); SetHeart(1, corazonDañado1); SetHeart(2, corazonDañado1);
                break;
            default:
                // Clears the warning sprites once healing brings back a fourth heart.
                SetHeart(0, corazonNormal); SetHeart(1, corazonNormal); SetHeart(2, corazonNormal);
                break;
        }
    }

    private SpriteRenderer? Renderer(int i)
    {
        // Null covers an index outside the row, an unfilled slot and a removed heart, so callers
        // need only one check.
        if (i < 0 || i >= corazones.Length) return null;
        var e = corazones[i];
        return Entity.Exists(e) ? e!.GetComponent<SpriteRenderer>() : null;
    }

    // Only hearts that exist are changed: a row of one or two hearts keeps its length.
    private void SetHeart(int i, Sprite? sprite)
    {
        var sr = Renderer(i);
        if (sr != null) sr.Sprite = sprite;
    }
}
