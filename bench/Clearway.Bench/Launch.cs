using System.Diagnostics;

/// <summary>How to start a program that lies next to the bench: its own launcher, or the dotnet host with its assembly.</summary>
internal readonly record struct Launch(string File, string? Dll, string[]? Always = null)
{
    /// <summary>The same program, given <paramref name="args"/> at every start before the start's own.</summary>
    public Launch AlwaysWith(params string[] args) => this with { Always = [.. Always ?? [], .. args] };

    public string Describe => Dll == null ? Path.GetFileName(File) : "dotnet " + Path.GetFileName(Dll);

    public ProcessStartInfo With(params string[] args)
    {
        var psi = new ProcessStartInfo(File) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Dll != null) psi.ArgumentList.Add(Dll);
        foreach (var a in Always ?? []) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>The program <paramref name="name"/> next to the bench, or null when it is not there.</summary>
    public static Launch? Find(string name)
    {
        string dir = AppContext.BaseDirectory;
        string native = Path.Combine(dir, OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (System.IO.File.Exists(native)) return new Launch(native, null);
        string dll = Path.Combine(dir, name + ".dll");
        if (!System.IO.File.Exists(dll)) return null;
        string host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        return new Launch(host, dll);
    }
}
