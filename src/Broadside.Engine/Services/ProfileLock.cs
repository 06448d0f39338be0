namespace Broadside.Engine;

/// <summary>
/// The profile folder held by one copy of the game for as long as it runs (an advisory lock on a file in the folder,
/// dropped by the system when the process ends however it ends), so a second copy cannot tear the profile.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "broadside.lock";
    // Windows says sharing or lock violation; on Linux and macOS the refused flock surfaces as EWOULDBLOCK (11, 35).
    private static bool Refused(IOException ex) => ex.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021) or 11 or 35;

    private readonly FileStream _file;

    private ProfileLock(FileStream file) => _file = file;

    public enum Outcome { Held, HeldElsewhere, Unavailable }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>. <see cref="Outcome.HeldElsewhere"/>: another copy runs on this
    /// profile (nothing was touched). <see cref="Outcome.Unavailable"/>: the folder cannot hold a lock file (read-only,
    /// missing); the store then cannot write either, so the game may go on.
    /// </summary>
    public static Outcome TryTake(string folder, out ProfileLock? held, out string? problem)
    {
        held = null;
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive, non-blocking lock that every other open of the file (and every other copy) is refused.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new ProfileLock(file);
            return Outcome.Held;
        }
        catch (IOException ex) when (Refused(ex))
        {
            problem = ex.Message;
            return Outcome.HeldElsewhere;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = ex.Message;
            return Outcome.Unavailable;
        }
    }

    public void Dispose() => _file.Dispose();
}
