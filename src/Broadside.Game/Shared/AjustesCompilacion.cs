using System.Reflection;

namespace Broadside.Game.Shared;

/// <summary>The settings given when the game is built (see the game's project file), read from its metadata.</summary>
public static class AjustesCompilacion
{
    /// <summary>The setting's value, or <paramref name="porDefecto"/> when it is missing or left empty.</summary>
    public static string Leer(string clave, string porDefecto = "")
    {
        foreach (var a in typeof(AjustesCompilacion).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == clave) return string.IsNullOrEmpty(a.Value) ? porDefecto : a.Value;
        return porDefecto;
    }
}
