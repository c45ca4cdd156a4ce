using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pairline.Desktop;

/// <summary>
/// Compiles code that the main thread runs right after the window opens (the renderer, the frame loop)
/// while the window is still opening (a good tenth of a second of native work), so the first frame does
/// not wait for the JIT. Compiling has no side effects: no method runs and no static constructor is triggered.
/// A natively compiled build has nothing to compile and skips it.
/// </summary>
public static class Warmup
{
    private const DynamicallyAccessedMemberTypes Code =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    public static void Prepare([DynamicallyAccessedMembers(Code)] Type type)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled || type.ContainsGenericParameters)
        {
            return;
        }
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0
                || (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
            {
                continue;
            }
            try
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or InvalidOperationException or NotSupportedException)
            {
                // A method the JIT cannot prepare ahead is compiled when first called, as usual.
            }
        }
    }
}
