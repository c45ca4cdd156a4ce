using System.Reflection;

namespace Pairline.Desktop;

/// <summary>The game's version, kept once in Directory.Build.props and stamped into the assembly by the build.</summary>
public static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
