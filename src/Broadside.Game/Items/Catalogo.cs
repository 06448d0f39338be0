using Broadside.Engine;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Persistence;
using Broadside.Game.Shared;

namespace Broadside.Game.Items;

/// <summary>The thirteen items, in catalogue order (tier 1, then 2, then 3).</summary>
public enum ObjetoId
{
    Naranja, PataPalo, Loro, Escorbuto,
    Sable, Coco, Narval, Muñeco, Ron,
    BalaKraken, PezGlobo, Parche, Sexante,
}

/// <summary>A counter that lives in a static field, read and written through the reference.</summary>
public delegate ref int Contador();

/// <summary>
/// One item's identity. <see cref="ContadorPartida"/> is its run counter (a <c>Controller.num…</c> field),
/// <see cref="ContadorObjeto"/> its item counter (a <see cref="BotonObj"/> static). <see cref="RepuestoTienda"/>
/// is the number of the same tier the shop offers instead when this item is refused (0: never refused).
/// </summary>
public sealed record ObjetoInfo(
    ObjetoId Id, int Tier, int Numero,
    string NombreEs, string NombreEn, string DescripcionEs, string DescripcionEn,
    Contador ContadorPartida, Contador ContadorObjeto,
    string ClaveGuardada, string ClaveConseguido,
    string NombreImagen, int RepuestoTienda)
{
    public Sprite Imagen { get; } = Sprite.Get(NombreImagen);
    public Sprite Stat { get; } = Sprite.Get(NombreImagen + "Stat");

    public string Nombre(string? idioma) => Idioma.Texto(idioma, NombreEs, NombreEn);
    public string Descripcion(string? idioma) => Idioma.Texto(idioma, DescripcionEs, DescripcionEn);
}

/// <summary>The item catalogue as one table, with the offer limits that the chest and the shop share.</summary>
public static class Catalogo
{
    /// <summary>The chest's second slot words the Kraken bullet differently in English.</summary>
    public const string DescripcionKrakenCofre2En = "The most feared animal in the ocean freezes you to the bone";

    /// <summary>What each item does, in plain numbers (indexed by <see cref="ObjetoId"/>): Spanish, English.</summary>
    public static readonly (string Es, string En)[] Efectos =
    {
        ("+20 de vida máxima y +20 de vida", "+20 maximum life and +20 life"),
        ("+1 de velocidad", "+1 speed"),
        ("Un loro que recoge las monedas cercanas", "A parrot that fetches the coins nearby"),
        ("+25 de daño, −20 de vida máxima", "+25 damage, −20 maximum life"),
        ("+25 de daño", "+25 damage"),
        ("+20 de vida máxima y +20 de vida, −1 de velocidad", "+20 maximum life and +20 life, −1 speed"),
        ("Los disparos atraviesan un barco más", "Shots pass through one more ship"),
        ("El miedo vudú dura 2 segundos más", "The voodoo fear lasts 2 seconds longer"),
        ("+25 de daño; la recarga en curso acaba 0,5 segundos antes", "+25 damage; the reload under way ends 0.5 seconds sooner"),
        ("Un barco alcanzado queda quieto 1 segundo más", "A ship hit is held still 1 second longer"),
        ("Los disparos envenenan 3 segundos; si ya lo hacen, +5 de veneno", "Shots poison for 3 seconds; if they already do, +5 poison"),
        ("Daño ×2, pero disparas solo por un costado", "Damage ×2, but you fire from one side only"),
        ("Los disparos buscan al enemigo", "Shots home in on the enemy"),
    };

    public static string Efecto(ObjetoInfo item, string? idioma) => Idioma.Texto(idioma, Efectos[(int)item.Id].Es, Efectos[(int)item.Id].En);

    /// <summary>Indexed by <see cref="ObjetoId"/>.</summary>
    public static readonly ObjetoInfo[] Todos =
    {
        new(ObjetoId.Naranja, 1, 1, "Naranja", "Orange",
            "No serías un gran pirata si murieras por falta de vitamina C",
            "You wouldn’t be a great pirate if you died from a lack of Vitamin C",
            () => ref Controller.numNaranja, () => ref BotonObj.naranja, Claves.BotonObjNaranja, Claves.NaranjaConseguido, "naranja", 2),
        new(ObjetoId.PataPalo, 1, 2, "Pata de palo", "Wooden leg",
            "No subestimes la velocidad de un pirata con pata de palo",
            "Don’t understimate the speed of a wooden legged pirate",
            () => ref Controller.numPata, () => ref BotonObj.pata, Claves.BotonObjPata, Claves.PataConseguido, "pata", 0),
        new(ObjetoId.Loro, 1, 3, "Loro", "Parrot",
            "Un acompañante ambicioso que busca su fortuna",
            "An ambitious comrade who seeks fortune",
            () => ref Controller.numLoro, () => ref BotonObj.loroObj, Claves.BotonObjLoroObj, Claves.LoroConseguido, "loro", 2),
        new(ObjetoId.Escorbuto, 1, 4, "Escorbuto", "Scurvy",
            "La falta de vitamina C aumenta tu instinto de supervivencia",
            "A lack of Vitamin C increases your survival instinct",
            () => ref Controller.numEscorbuto, () => ref BotonObj.escorbuto, Claves.BotonObjEscorbuto, Claves.EscorbutoConseguido, "escorbuto", 2),
        new(ObjetoId.Sable, 2, 1, "Sable", "Saber",
            "Un buen pirata siempre tiene su espada afilada",
            "A good pirate always has his sword sharp",
            () => ref Controller.numSable, () => ref BotonObj.sable, Claves.BotonObjSable, Claves.SableConseguido, "sable", 0),
        new(ObjetoId.Coco, 2, 2, "Coco", "Coconut",
            "Pues es un coco, ¿qué esperas?",
            "Well, it’s a coconut, what do you expect?",
            () => ref Controller.numCoco, () => ref BotonObj.coco, Claves.BotonObjCoco, Claves.CocoConseguido, "coco", 1),
        new(ObjetoId.Narval, 2, 3, "Narval", "Narwhal",
            "El diente de este animal perfora más que cualquier espada",
            "This animal’s tooth pierces more than any sword",
            () => ref Controller.numNarval, () => ref BotonObj.narval, Claves.BotonObjNarval, Claves.NarvalConseguido, "narval", 1),
        new(ObjetoId.Muñeco, 2, 4, "Muñeco Vudú", "Voodoo Doll",
            "La brujería pirata hace huir a cualquier marinero",
            "Pirate witchcraft makes any sailor flee",
            () => ref Controller.numVudu, () => ref BotonObj.vudu, Claves.BotonObjVudu, Claves.VuduConseguido, "vudu", 1),
        new(ObjetoId.Ron, 2, 5, "Ron", "Rum",
            "Cuidado con cuanto bebes porque el daño puede ser mayor",
            "Be careful with how much you drink because the damage can be greater",
            () => ref Controller.numRon, () => ref BotonObj.botella, Claves.BotonObjBotella, Claves.BotellaConseguido, "botella", 1),
        new(ObjetoId.BalaKraken, 3, 1, "Bala Kraken", "Kraken bullet",
            "El animal más temido del océano te inmoviliza hasta los huesos",
            "The most feared animal in the ocean immobilizes you with its tentacles",
            () => ref Controller.numBalaKraken, () => ref BotonObj.balaKraken, Claves.BotonObjBalaKraken, Claves.BalaKrakenConseguido, "balaKraken", 0),
        new(ObjetoId.PezGlobo, 3, 2, "Pez Globo", "Blowfish",
            "Cuando se infla se parece a una bala de cañón y a veces se confunden",
            "When inflated, it looks like a cannonball",
            () => ref Controller.numPezGlobo, () => ref BotonObj.pezGlobo, Claves.BotonObjPezGlobo, Claves.PezGloboConseguido, "pezGlobo", 0),
        new(ObjetoId.Parche, 3, 3, "Parche", "Patch",
            "La mirada de un pirata tuerto hace más daño que la muerte",
            "The look of a one-eyed pirate hurts more than death",
            () => ref Controller.numParche, () => ref BotonObj.parche, Claves.BotonObjParche, Claves.ParcheConseguido, "parche", 1),
        new(ObjetoId.Sexante, 3, 4, "Sextante", "Sextant",
            "La precisión de las estrellas afectan a tu disparo",
            "If you control the stars, you control the destiny",
            () => ref Controller.numSexante, () => ref BotonObj.sexante, Claves.BotonObjSexante, Claves.SexanteConseguido, "sexante", 2),
    };

    private static readonly int[] Inicio = { 0, 0, 4, 9, 13 };

    public static ObjetoInfo Get(ObjetoId id) => Todos[(int)id];

    /// <summary>How many items tier 1, 2 or 3 holds.</summary>
    public static int Cantidad(int tier) => tier is >= 1 and <= 3 ? Inicio[tier + 1] - Inicio[tier] : 0;

    /// <summary>Item <paramref name="numero"/> (from 1) of a tier.</summary>
    public static ObjetoInfo De(int tier, int numero)
    {
        if (numero < 1 || numero > Cantidad(tier)) throw new ArgumentOutOfRangeException(nameof(numero));
        return Todos[Inicio[tier] + numero - 1];
    }

    /// <summary>The item whose Spanish or English name is exactly the text, whatever the current language.</summary>
    public static ObjetoInfo? PorNombre(string? texto)
    {
        if (texto == null) return null;
        for (int i = 0; i < Todos.Length; i++)
            if (texto == Todos[i].NombreEs || texto == Todos[i].NombreEn) return Todos[i];
        return null;
    }

    /// <summary>The item whose picture this is.</summary>
    public static ObjetoInfo? PorImagen(Sprite? imagen)
    {
        if (imagen == null) return null;
        for (int i = 0; i < Todos.Length; i++)
            if (ReferenceEquals(Todos[i].Imagen, imagen)) return Todos[i];
        return null;
    }

    // Tooltips are put together once per item, language and width: the cards and slots rebuild them whenever they
    // change under the pointer.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(ObjetoId, string?, int), string> _ayudas = new();

    /// <summary>A tooltip's body: what the item does in numbers, then its flavour, both wrapped to the width.</summary>
    public static string Ayuda(ObjetoInfo item, string? idioma, int ancho)
    {
        var clave = (item.Id, idioma, ancho);
        if (!_ayudas.TryGetValue(clave, out var texto))
            _ayudas.TryAdd(clave, texto = Ajustar(Efecto(item, idioma), ancho) + "\n\n" + Ajustar(item.Descripcion(idioma), ancho));
        return texto;
    }

    /// <summary>
    /// Breaks a description into lines of at most <paramref name="ancho"/> characters at its spaces (the labels
    /// do not wrap by themselves); 0 leaves it whole. Only spaces become line breaks, so the words stay exact.
    /// </summary>
    public static string Ajustar(string texto, int ancho)
    {
        if (ancho <= 0 || texto.Length <= ancho) return texto;
        var c = texto.ToCharArray();
        int inicioLinea = 0, ultimoEspacio = -1;
        for (int i = 0; i < c.Length; i++)
        {
            if (c[i] == ' ') ultimoEspacio = i;
            if (i - inicioLinea >= ancho && ultimoEspacio > inicioLinea)
            {
                c[ultimoEspacio] = '\n';
                inicioLinea = ultimoEspacio + 1;
            }
        }
        return new string(c);
    }

    /// <summary>False when the item's limit is reached; tested when an offer is drawn.</summary>
    public static bool Ofrecible(ObjetoId id, Jugador? jugador) => id switch
    {
        ObjetoId.Naranja or ObjetoId.Coco => Controller.numVidas < 12,
        ObjetoId.Loro => Controller.numLoro <= 0,
        ObjetoId.Escorbuto => jugador == null || jugador.vidaMaxima > 20,
        ObjetoId.Narval => Controller.numNarval < 3,
        ObjetoId.Muñeco => Controller.numVudu < 3,
        // The running reload countdown: the rum comes up only shortly after a firing.
        ObjetoId.Ron => jugador == null || jugador.tiempoDisparo > 0.5f,
        ObjetoId.Parche => Controller.numParche <= 0,
        ObjetoId.Sexante => Controller.numSexante <= 0,
        _ => true,
    };
}
