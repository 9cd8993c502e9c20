using System.Reflection;

namespace Cobbleway.Engine;

/// <summary>The game's version as the build stamps it (the Version property of Directory.Build.props).</summary>
public static class AppInfo
{
    public static string Version { get; } = Read();

    static string Read()
    {
        Assembly a = typeof(AppInfo).Assembly;
        string? v = a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) v = a.GetName().Version?.ToString() ?? "0";
        // A build that stamps its source revision adds it after a plus.
        int plus = v.IndexOf('+');
        return plus > 0 ? v[..plus] : v;
    }
}
