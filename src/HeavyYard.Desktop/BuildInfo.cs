using System.Reflection;

namespace HeavyYard.Desktop;

/// <summary>
/// The version the build stamped: the project's version and the git commit it was built from (the SDK
/// reads the commit from the checkout's .git, so a clean clone needs no git program).
/// </summary>
internal static class BuildInfo
{
    public static string Version => Describe(
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "");

    /// <summary>"0.1.0+3f2a9c1d0b7e" from "0.1.0+&lt;full commit&gt;"; a build from outside a checkout says so.</summary>
    internal static string Describe(string informational)
    {
        if (informational.Length == 0) return "unknown (no version stamped)";
        int plus = informational.IndexOf('+');
        if (plus < 0 || plus == informational.Length - 1) return informational.TrimEnd('+') + " (not built from a git checkout)";
        var commit = informational[(plus + 1)..];
        return informational[..plus] + "+" + (commit.Length > 12 ? commit[..12] : commit);
    }
}
