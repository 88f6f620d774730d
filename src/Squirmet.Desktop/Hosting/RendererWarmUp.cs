using System.Reflection;
using System.Runtime.CompilerServices;

namespace Squirmet.Desktop.Hosting;

/// <summary>
/// In a build whose code is compiled as it first runs (no ReadyToRun: `dotnet run`, a plain build), the
/// first frame would compile the whole renderer on the window's thread, after the window is open. This
/// compiles the window's host and renderer on a worker while the window opens instead. A ReadyToRun build
/// has that code compiled ahead and skips it.
/// </summary>
internal static class RendererWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    private static readonly string[] Namespaces = ["Squirmet.Desktop.Hosting", "Squirmet.Desktop.Rendering"];

    public static void Start()
    {
#if COMPILED_AS_IT_RUNS
        Task.Run(CompileAll);
#endif
    }

    private static void CompileAll()
    {
        foreach (var type in typeof(RendererWarmUp).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || Array.IndexOf(Namespaces, type.Namespace) < 0) continue;
            foreach (var method in type.GetMethods(Declared)) Compile(method);
            foreach (var constructor in type.GetConstructors(Declared)) Compile(constructor);
        }
    }

    private static void Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters
            || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMemberException or BadImageFormatException)
        {
            // A method the runtime cannot prepare ahead is compiled when it first runs, as without this.
        }
    }
}
