using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Persistence;

namespace Broadside.Game.Meta;

/// <summary>
/// The item compendium's grid: every item obtained in some run fills the next slot, in the table's order, and the
/// slots after them show the locked picture.
/// </summary>
public class ScrollController : Behaviour
{
    public const int NumObjetos = 13;

    /// <summary>The slots' order: the key of each item.</summary>
    public static readonly string[] ClavesObjetos =
    {
        Persistence.Claves.BalaKrakenConseguido, Persistence.Claves.BotellaConseguido, Persistence.Claves.CocoConseguido,
        Persistence.Claves.EscorbutoConseguido, Persistence.Claves.LoroConseguido, Persistence.Claves.NaranjaConseguido,
        Persistence.Claves.NarvalConseguido, Persistence.Claves.ParcheConseguido, Persistence.Claves.PataConseguido,
        Persistence.Claves.PezGloboConseguido, Persistence.Claves.SableConseguido, Persistence.Claves.SexanteConseguido,
        Persistence.Claves.VuduConseguido,
    };

    public int balaKrakenObj, botellaObj, cocoObj, escorbutoObj, loroObj, naranjaObj, narvalObj, parcheObj, pataObj,
        pezGloboObj, sableObj, sexanteObj, vuduObj;

    /// <summary>The items' pictures in the table's order (balaKraken, botella … vudu).</summary>
    public Sprite?[] imagenes = new Sprite?[NumObjetos];
    public Sprite? locked;
    /// <summary>Says where items are found; shown while a slot is still locked.</summary>
    public Entity? dondeObjetos;
    /// <summary>The slots in grid order (img1 … img13).</summary>
    public UiImage?[] objImage = new UiImage?[NumObjetos];

    public override void OnStart()
    {
        var p = Services.Preferences;
        balaKrakenObj = p.GetInt(ClavesObjetos[0], 0);
        botellaObj = p.GetInt(ClavesObjetos[1], 0);
        cocoObj = p.GetInt(ClavesObjetos[2], 0);
        escorbutoObj = p.GetInt(ClavesObjetos[3], 0);
        loroObj = p.GetInt(ClavesObjetos[4], 0);
        naranjaObj = p.GetInt(ClavesObjetos[5], 0);
        narvalObj = p.GetInt(ClavesObjetos[6], 0);
        parcheObj = p.GetInt(ClavesObjetos[7], 0);
        pataObj = p.GetInt(ClavesObjetos[8], 0);
        pezGloboObj = p.GetInt(ClavesObjetos[9], 0);
        sableObj = p.GetInt(ClavesObjetos[10], 0);
        sexanteObj = p.GetInt(ClavesObjetos[11], 0);
        vuduObj = p.GetInt(ClavesObjetos[12], 0);
        ActualizarObjetos();
    }

    public int Cuenta(int orden) => orden switch
    {
        0 => balaKrakenObj,
        1 => botellaObj,
        2 => cocoObj,
        3 => escorbutoObj,
        4 => loroObj,
        5 => naranjaObj,
        6 => narvalObj,
        7 => parcheObj,
        8 => pataObj,
        9 => pezGloboObj,
        10 => sableObj,
        11 => sexanteObj,
        12 => vuduObj,
        _ => 0,
    };

    public void ActualizarObjetos()
    {
        int slot = 0;
        for (int i = 0; i < NumObjetos; i++)
        {
            if (Cuenta(i) < 1) continue;
            if (objImage[slot] != null) objImage[slot]!.Sprite = imagenes[i];
            slot++;
        }
        dondeObjetos?.SetActive(slot < NumObjetos);
        for (; slot < NumObjetos; slot++)
            if (objImage[slot] != null) objImage[slot]!.Sprite = locked;
    }
}

/// <summary>Opens the compendium.</summary>
public class BtnWiki : Behaviour
{
    public Entity? wiki;

    public void AbrirWiki() => wiki?.SetActive(true);
}

/// <summary>Closes the compendium.</summary>
public class CerrarWiki : Behaviour
{
    public Entity? wiki;

    public void Cerrar() => wiki?.SetActive(false);
}
