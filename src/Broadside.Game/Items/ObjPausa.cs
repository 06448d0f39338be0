/*
 * Packs the items whose count is above zero into the first slots, each showing a sprite and its
 * count. ActualizarObjetos resets contador, then the Llenar calls fill the slot at that index and
 * advance it, so call order is display order. Slots past the final count are hidden. ScrollPartida
 * reads the same static contador to limit scrolling. OnStart has to run before a refresh, since it
 * puts the image and text references into the arrays.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Run;

namespace Broadside.Game.Items;

/// <summary>The list of held items on the pause menu, refreshed each time the run is paused.</summary>
public partial class ObjPausa : Behaviour
{
    public const int Ranuras = 13;

    /// <summary>Slots filled by the last refresh.</summary>
    public static int contador;

    public UiImage?[] objImage = new UiImage?[Ranuras];
    public UiImage? img1, img2, img3, img4, img5, img6, img7, img8, img9, img10, img11, img12, img13;
    public Sprite? pata, loro, naranja, escorbuto, sable, coco, narval, vudu, ron, balaKraken, pezGlobo, parche, sexante;
    public UiText? txt1, txt2, txt3, txt4, txt5, txt6, txt7, txt8, txt9, txt10, txt11, txt12, txt13;
    public UiText?[] textObj = new UiText?[Ranuras];
    [OptionalReference]
    public Sprite? a;
    /// <summary>Says that nothing is held, in place of an empty list.</summary>
    [OptionalReference] public Entity? vacio;

    public override void OnCreate()
    {
        objImage = new UiImage?[Ranuras];
        textObj = new UiText?[Ranuras];
    }

    public override void OnStart()
    {
        contador = 0;
        // Position i here and in textObj must belong to the same slot, because ImgChange writes
        // both with one index.
        objImage = new[] { img1, img2, img3, img4, img5, img6, img7, img8, img9, img10, img11, img12, img13 };
        textObj = new[] { txt1, txt2, txt3, txt4, txt5, txt6, txt7, txt8, txt9, txt10, txt11, txt12, txt13 };
    }

    /// <summary>Held items fill the first slots without gaps, in the catalogue's fixed order.</summary>
    public void ActualizarObjetos()
    {
        contador = 0;
        Llenar(Controller.numPata, pata);
        Llenar(Controller.numLoro, loro);
        Llenar(Controller.numNaranja, naranja);
        Llenar(Controller.numEscorbuto, escorbuto);
        Llenar(Controller.numSable, sable);
        Llenar(Controller.numCoco, coco);
        Llenar(Controller.numNarval, narval);
        Llenar(Controller.numVudu, vudu);
        Llenar(Controller.numRon, ron);
        Llenar(Controller.numBalaKraken, balaKraken);
        Llenar(Controller.numPezGlobo, pezGlobo);
        Llenar(Controller.numParche, parche);
        Llenar(Controller.numSexante, sexante);

        vacio?.SetActive(contador == 0);
        if (contador == 0)
        {
            for (int i = 0; i < Ranuras; i++) Ranura(i, false);
            return;
        }
        for (int i = 0; i < Ranuras; i++) Ranura(i, true);
        // With three items held, contador is 3: slots 0 to 2 stay shown and 3 to 12 are hidden.
        for (int i = contador; i < Ranuras; i++) Ranura(i, false);
    }

    private void Llenar(int cuenta, Sprite? spr)
    {
        if (cuenta > 0) ImgChange(spr, contador, cuenta);
    }

    public void ImgChange(Sprite? spr, int aux, int num)
    {
        if (aux >= 0 && aux < objImage.Length && objImage[aux] is { } img) img.Sprite = spr;
        if (aux >= 0 && aux < textObj.Length && textObj[aux] is { } txt) txt.Text = "x" + num;
        // Advances even when the slot has no image or text, and moves contador rather than aux, so
        // any call raises the number of slots counted as filled.
        contador += 1;
    }

    /// <summary>A slot is the parent of its picture.</summary>
    private void Ranura(int i, bool visible)
    {
        // A missing image or parent leaves slot null, and the call then does nothing.
        var slot = objImage[i]?.Entity.Transform.Parent?.Entity;
        slot?.SetActive(visible);
    }
}
