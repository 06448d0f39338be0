using Broadside.Engine;

namespace Broadside.Game.Persistence;

/// <summary>Typed forms kept on top of the plain preference store.</summary>
public static class PrefsX
{
    /// <summary>Booleans are the integers 1 and 0.</summary>
    public static void SetBool(IPreferenceStore store, string key, bool value) => store.SetInt(key, value ? 1 : 0);

    /// <summary>True exactly when the stored integer is 1; a missing key gives the default.</summary>
    public static bool GetBool(IPreferenceStore store, string key, bool defaultValue = false)
        => store.GetInt(key, defaultValue ? 1 : 0) == 1;
}
