namespace Broadside.Tests;

/// <summary>Where the repository and the other built programs are, seen from the test output folder.</summary>
public static class RepoPaths
{
    /// <summary>The folder holding Broadside.slnx above the test output.</summary>
    public static string Root
    {
        get
        {
            string here = AppContext.BaseDirectory;
            var dir = new DirectoryInfo(here);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Broadside.slnx"))) dir = dir.Parent;
            if (dir == null) throw new InvalidOperationException($"No Broadside.slnx above {here}.");
            return dir.FullName;
        }
    }

    /// <summary>A built assembly of another project, from the configuration these tests were built in.</summary>
    public static string BuiltAssembly(string projectFolder, string dll)
    {
        // .../tests/Broadside.Tests/bin/<Configuration>/net10.0/
        string configuration = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        return Path.Combine(Root, projectFolder, "bin", configuration, "net10.0", dll);
    }
}
