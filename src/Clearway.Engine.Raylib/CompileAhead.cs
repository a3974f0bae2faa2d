using System.Reflection;
using System.Runtime.CompilerServices;

namespace Clearway.Engine.Raylib;

/// <summary>
/// The window's own drawing and input code compiled on a worker while the window opens, instead of by the main
/// thread in the first frame, where each method's first call waits for the compiler. Only code the first frame
/// runs; where the runtime compiled it ahead (a release build) there is nothing left to do.
/// </summary>
internal static class CompileAhead
{
    private static readonly Type[] FirstFrame =
    {
        typeof(DrawListPainter), typeof(TextureCache), typeof(AtlasPacker), typeof(TextRenderer), typeof(RetainedPicture),
        typeof(Backdrop), typeof(OffscreenBuffer), typeof(IdleWatch), typeof(InputCollector), typeof(FullScreenSwitch),
        typeof(WindowPlaces), typeof(SoundOutput),
    };

    private const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    public static void Window()
    {
        foreach (var type in FirstFrame.Concat(typeof(DesktopHost).GetNestedTypes(BindingFlags.NonPublic)).Append(typeof(DesktopHost)))
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0 || m.GetMethodBody() == null) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException) { }
            }
        }
    }
}
