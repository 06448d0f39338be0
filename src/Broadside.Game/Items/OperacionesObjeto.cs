namespace Broadside.Game.Items;

/// <summary>What takes an item: a chest slot's button (<see cref="BotonObj"/>) or a shop slot's (<see cref="ComprarObj"/>).</summary>
public interface IAplicaObjeto
{
    void Aplicar(ObjetoId id);
}

/// <summary>The per-item operations of both buttons, written once: each applies its item the button's way.</summary>
public static class OperacionesObjeto
{
    public static void Naranja(this IAplicaObjeto o) => o.Aplicar(ObjetoId.Naranja);
    public static void PataPalo(this IAplicaObjeto o) => o.Aplicar(ObjetoId.PataPalo);
    /// <summary>Also brings the parrot back on a continued run: with the parrot counted it only spawns it.</summary>
    public static void Loro(this IAplicaObjeto o) => o.Aplicar(ObjetoId.Loro);
    public static void Escorbuto(this IAplicaObjeto o) => o.Aplicar(ObjetoId.Escorbuto);
    public static void Sable(this IAplicaObjeto o) => o.Aplicar(ObjetoId.Sable);
    public static void Coco(this IAplicaObjeto o) => o.Aplicar(ObjetoId.Coco);
    public static void Narval(this IAplicaObjeto o) => o.Aplicar(ObjetoId.Narval);
    public static void Muñeco(this IAplicaObjeto o) => o.Aplicar(ObjetoId.Muñeco);
    public static void Ron(this IAplicaObjeto o) => o.Aplicar(ObjetoId.Ron);
    public static void BalaKraken(this IAplicaObjeto o) => o.Aplicar(ObjetoId.BalaKraken);
    public static void PezGlobo(this IAplicaObjeto o) => o.Aplicar(ObjetoId.PezGlobo);
    public static void Parche(this IAplicaObjeto o) => o.Aplicar(ObjetoId.Parche);
    public static void Sexante(this IAplicaObjeto o) => o.Aplicar(ObjetoId.Sexante);
}
