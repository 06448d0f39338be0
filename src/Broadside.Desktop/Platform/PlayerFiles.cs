using Broadside.Engine;

namespace Broadside.Desktop.Platform;

/// <summary>The profile and the settings, from the platform's data folder, or kept in memory when there is none.</summary>
public static class PlayerFiles
{
    /// <summary>
    /// The store and the settings in <paramref name="folder"/>; with no folder, both in memory for the session (the
    /// caller has said why), never in the working folder.
    /// </summary>
    public static (IPreferenceStore Preferences, HostSettings Settings) Open(string? folder, Action<string> log)
    {
        if (folder == null) return (new MemoryPreferenceStore(), new HostSettings());
        return (FilePreferenceStore.Open(folder, log), HostSettings.Load(folder, log));
    }

    /// <summary>The one line to say when the system names no place for the profile or the cache; null when it does.</summary>
    public static string? Homeless(string? dataFolder, string? cacheFolder, HostPlatform platform)
    {
        if (dataFolder != null && cacheFolder != null) return null;
        string what = dataFolder == null && cacheFolder == null ? "the profile, the settings and the art cache"
            : dataFolder == null ? "the profile and the settings" : "the art cache";
        return $"{platform.NoUserFolder}: {what} are kept in memory this session and nothing of them is saved.";
    }
}
