using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Kordel.Engine.Hosting;

/// <summary>
/// Compiles the game's code on a background thread at start-up, lowest priority, so the first
/// win, claim or board load of a session does not compile hundreds of methods on the frame
/// thread (a frame of 10–20 ms the first time, 2–4 ms after). First every method of the given
/// assemblies, then the closed generic methods their code calls (<c>List&lt;Vector2&gt;.Add</c>
/// and what that calls in turn, a few levels deep), which have no code until something compiles
/// them for those type arguments. Open generic code is left to compile on first use.
/// </summary>
public static class CodeWarmup
{
    private const int GenericDepth = 5;
    private static int _started;
    private static int _finished;

    /// <summary>Methods compiled by the last warm-up (after it finished).</summary>
    public static int Compiled { get; private set; }

    /// <summary>How long the last warm-up ran (after it finished).</summary>
    public static TimeSpan Took { get; private set; }

    /// <summary>True once the warm-up has gone through every assembly.</summary>
    public static bool Finished => Volatile.Read(ref _finished) == 1;

    /// <summary>Starts the warm-up of these assemblies once per process; later calls do nothing.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        var thread = new Thread(() =>
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            Compiled = Compile(assemblies);
            Took = clock.Elapsed;
            Volatile.Write(ref _finished, 1);
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "Code warm-up",
        };
        thread.Start();
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static int Compile(Assembly[] assemblies)
    {
        int n = 0;
        var own = new List<MethodBase>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var open in types)
            {
                // A generic type's code shared by every reference-type argument is compiled once
                // for all of them (the collection-expression arrays the compiler emits among them).
                var type = open.ContainsGenericParameters ? OverObject(open) : open;
                if (type is null) continue;
                // Code prepared before the type's interface slots are laid out is compiled again
                // on the first call through an interface (a routine's MoveNext, a system's step).
                LayOutInterfaces(type);
                foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    if (Prepare(method)) n++;
                    own.Add(method);
                }
            }
        }
        return n + CompileGenericCallees(own);
    }

    private static Type? OverObject(Type open)
    {
        if (!open.IsGenericTypeDefinition) return null;
        try
        {
            return open.MakeGenericType(Enumerable.Repeat(typeof(object), open.GetGenericArguments().Length).ToArray());
        }
        catch (ArgumentException)
        {
            // A constraint object does not meet (a struct, an interface): left to first use.
            return null;
        }
    }

    private static void LayOutInterfaces(Type type)
    {
        if (type.IsInterface) return;
        try
        {
            foreach (var i in type.GetInterfaces()) type.GetInterfaceMap(i);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or TypeLoadException or NotSupportedException)
        {
        }
    }

    private static bool Prepare(MethodBase method)
    {
        try
        {
            var instantiation = GenericArguments(method);
            if (instantiation.Length == 0) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation.Select(t => t.TypeHandle).ToArray());
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException or MemberAccessException)
        {
            // Some methods cannot be compiled ahead of their first call; they will be then.
            return false;
        }
    }

    private static Type[] GenericArguments(MethodBase method)
    {
        var type = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : Type.EmptyTypes;
        var own = method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes;
        return own.Length == 0 ? type : type.Length == 0 ? own : [.. type, .. own];
    }

    // Breadth first from the game's own methods: each closed generic callee once.
    private static int CompileGenericCallees(List<MethodBase> roots)
    {
        var seen = new HashSet<MethodBase>();
        var level = new List<MethodBase>();
        foreach (var m in roots) Callees(m, seen, level);
        int n = 0;
        for (int depth = 0; depth < GenericDepth && level.Count > 0; depth++)
        {
            var next = new List<MethodBase>();
            foreach (var m in level)
            {
                if (Prepare(m)) n++;
                Callees(m, seen, next);
            }
            level = next;
        }
        return n;
    }

    private static void Callees(MethodBase method, HashSet<MethodBase> seen, List<MethodBase> into)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException) { return; }
        if (il is null) return;
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xFE)
            {
                if (i + 1 >= il.Length) return;
                op = TwoByte[il[i + 1]];
                i += 2;
            }
            else op = OneByte[il[i++]];
            if (op.Size == 0) return; // not an opcode: stop reading this body
            if (op.OperandType == OperandType.InlineMethod && i + 4 <= il.Length)
            {
                int token = BitConverter.ToInt32(il, i);
                MethodBase? callee = null;
                try { callee = method.Module.ResolveMethod(token, typeArgs, methodArgs); }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException) { }
                if (callee is not null && !callee.IsAbstract && !callee.ContainsGenericParameters
                    && (callee.IsGenericMethod || callee.DeclaringType is { IsGenericType: true })
                    && seen.Add(callee))
                    into.Add(callee);
            }
            else if (op.OperandType == OperandType.InlineField && i + 4 <= il.Length)
            {
                // A static field of a closed generic type runs that type's initialiser on first use.
                FieldInfo? field = null;
                try { field = method.Module.ResolveField(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingFieldException) { }
                if (field is { IsStatic: true, DeclaringType: { IsGenericType: true, ContainsGenericParameters: false } owner }
                    && owner.TypeInitializer is { } init && seen.Add(init))
                    into.Add(init);
            }
            i += OperandSize(op, il, i);
        }
    }

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static CodeWarmup()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            ushort v = (ushort)op.Value;
            if (op.Size == 1) OneByte[v] = op;
            else TwoByte[v & 0xFF] = op;
        }
    }
}
