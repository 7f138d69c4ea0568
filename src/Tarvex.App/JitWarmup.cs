using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tarvex.Content;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;
using Tarvex.Gameplay;
using Tarvex.Sdk;

namespace Tarvex.App;

/// <summary>
/// Compiles the game's own methods on a background thread from the start of a windowed run, while the world is
/// built, the window opens and the start screen shows, so the first level frame does not wait for the JIT to
/// compile the level's building, waking and drawing code. A native build has compiled everything ahead and skips it.
/// </summary>
internal static class JitWarmup
{
    private static Thread? thread;

    /// <summary>Starts the warm-up once per process; later calls do nothing.</summary>
    public static void Start()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled || thread != null) return;
        thread = new Thread(CompileAll) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "JIT warm-up" };
        thread.Start();
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only compiles what the build kept; a type a trimmed build dropped is not used, so nothing is lost by not warming it.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "As above: the members are only compiled, never called.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "As above: the constructors are only compiled, never called.")]
    private static void CompileAll()
    {
        Assembly[] assemblies = [typeof(World).Assembly, typeof(AdsSdk).Assembly, typeof(PlayerSquad).Assembly, typeof(GameBoot).Assembly, typeof(RaylibRenderer).Assembly, typeof(JitWarmup).Assembly];
        foreach (var assembly in assemblies)
        {
            foreach (var type in TypesOf(assembly))
            {
                // Open generic code has no one body to compile; its uses are compiled when they first run.
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared)) Compile(method);
                foreach (var constructor in type.GetConstructors(Declared)) Compile(constructor);
            }
        }
    }

    [RequiresUnreferencedCode("Calls System.Reflection.Assembly.GetTypes()")]
    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>().ToArray();
        }
    }

    private static void Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.IsConstructor && method.IsStatic) return;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception)
        {
            // A method the runtime will not compile ahead is compiled when it first runs, as without the warm-up;
            // nothing that goes wrong here may end the game, which does not need the warm-up to play.
        }
    }
}
