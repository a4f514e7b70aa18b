using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kordel.Engine.Hosting;

/// <summary>
/// Compiles the game's code on a background thread at start-up, lowest priority, so the first
/// win, claim or board load of a session does not compile hundreds of methods on the frame
/// thread (a frame of 10–20 ms the first time, 2–4 ms after). Generic methods and open
/// generic types are left to compile on first use.
/// </summary>
public static class CodeWarmup
{
    private static int _started;

    /// <summary>Methods compiled by the last warm-up (after it finished).</summary>
    public static int Compiled { get; private set; }

    /// <summary>Starts the warm-up of these assemblies once per process; later calls do nothing.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        var thread = new Thread(() => Compiled = Compile(assemblies))
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "Code warm-up",
        };
        thread.Start();
    }

    private static int Compile(Assembly[] assemblies)
    {
        int n = 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        n++;
                    }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException)
                    {
                        // Some methods cannot be compiled ahead of their first call; they will be then.
                    }
                }
            }
        }
        return n;
    }
}
