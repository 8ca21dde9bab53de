using System.Diagnostics;

namespace TestSupport;

/// <summary>The kill-test child (tests/KillChild), started with dotnet and killed with SIGKILL.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _p;

    private ChildProcess(Process p) => _p = p;

    public static ChildProcess Start(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "KillChild.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        return new ChildProcess(Process.Start(psi)!);
    }

    /// <summary>Reads this many progress lines (each is one saved frame); fails if the child ends first.</summary>
    public void ReadLines(int count)
    {
        for (int i = 0; i < count; i++)
            if (_p.StandardOutput.ReadLine() == null)
                throw new InvalidOperationException("child ended early: " + _p.StandardError.ReadToEnd());
    }

    public void Kill()
    {
        _p.Kill(entireProcessTree: true); // SIGKILL on Linux
        _p.WaitForExit();
    }

    public void Dispose() => _p.Dispose();
}
