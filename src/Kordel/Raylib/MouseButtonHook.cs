using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kordel.Engine;
using RL = Raylib_cs.Raylib;

namespace Kordel.Raylib;

/// <summary>
/// Records every primary mouse button change as the window system delivers it. raylib keeps only
/// the button's state at the end of each event poll, so a click whose press and release arrive in
/// the same poll (a quick touchpad tap, any click during a slow frame) never shows as pressed. The
/// hook sits in front of raylib's own button callback and passes every event on unchanged.
/// raylib does not export the window library it carries, so the callback setter is found through
/// the library's symbol table; every address is checked against exported ones before use, and
/// anything unexpected leaves raylib untouched (clicks are then read from its state as before).
/// </summary>
internal sealed unsafe class MouseButtonHook : IDisposable
{
    private static readonly Queue<bool> Edges = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;

    private readonly delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint> _setCallback;
    private readonly nint _window;
    private bool _disposed;

    private MouseButtonHook(nint setCallback, nint window)
    {
        _setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)setCallback;
        _window = window;
    }

    /// <summary>Installs the hook on the open window; null (and one log line) when it cannot be done safely.</summary>
    public static MouseButtonHook? TryInstall()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return null;
        string? why;
        try
        {
            var hook = Install(out why);
            if (hook is not null) return hook;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException or IndexOutOfRangeException)
        {
            why = e.Message;
        }
        Log.Info($"Mouse clicks are read once a frame ({why}).");
        return null;
    }

    private static MouseButtonHook? Install(out string? why)
    {
        why = null;
        var path = LoadedLibraryPath("libraylib");
        if (path is null) { why = "the window library was not found among the loaded ones"; return null; }
        var symbols = ElfSymbols.Read(path, "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback", "MouseButtonCallback");
        if (symbols.Count < 4) { why = "the window library carries no symbol table"; return null; }
        var lib = NativeLibrary.Load(path);
        nint init = NativeLibrary.GetExport(lib, "InitWindow"), close = NativeLibrary.GetExport(lib, "CloseWindow");
        nint baseAddress = init - (nint)symbols["InitWindow"];
        if (baseAddress + (nint)symbols["CloseWindow"] != close) { why = "the symbol table does not match the loaded library"; return null; }
        nint window = (nint)RL.GetWindowHandle();
        if (window == 0) { why = "no window"; return null; }
        var hook = new MouseButtonHook(baseAddress + (nint)symbols["glfwSetMouseButtonCallback"], window);
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
        nint previous = hook._setCallback(window, ours);
        if (previous != baseAddress + (nint)symbols["MouseButtonCallback"])
        {
            hook._setCallback(window, (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous);
            why = "the window's button callback is not the expected one";
            return null;
        }
        _previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
        Edges.Clear();
        return hook;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Button 0 is the primary one; action 1 is a press, 0 a release.
        if (button == 0 && (action == 0 || action == 1) && Edges.Count < 256) Edges.Enqueue(action == 1);
        if (_previous != null) _previous(window, button, action, mods);
    }

    public bool TryDequeue(out bool pressed) => Edges.TryDequeue(out pressed);

    private static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal)) return path;
        }
        return null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_previous != null) _setCallback(_window, _previous);
        _previous = null;
        Edges.Clear();
    }

    /// <summary>Reads function addresses (relative to the load address) from an ELF64 file's full symbol table.</summary>
    internal static class ElfSymbols
    {
        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            var file = File.ReadAllBytes(path);
            var f = file.AsSpan();
            if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return found;
            ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
            int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
            int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
            if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shnum * shentsize) > (ulong)f.Length) return found;
            var wanted = new HashSet<string>(names, StringComparer.Ordinal);
            for (int i = 0; i < shnum; i++)
            {
                var sh = f.Slice((int)shoff + i * shentsize, 64);
                if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // the full symbol table
                var (symOff, symSize) = Range(sh);
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
                if (link >= shnum) return found;
                var (strOff, strSize) = Range(f.Slice((int)shoff + link * shentsize, 64));
                if (symOff + symSize > f.Length || strOff + strSize > f.Length) return found;
                var strings = f.Slice(strOff, strSize);
                for (int s = symOff; s + 24 <= symOff + symSize; s += 24)
                {
                    var sym = f.Slice(s, 24);
                    if ((sym[4] & 0xf) != 2) continue; // functions only
                    int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                    if (nameAt >= strings.Length) continue;
                    var rest = strings[nameAt..];
                    int end = rest.IndexOf((byte)0);
                    if (end <= 0) continue;
                    var name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                    if (wanted.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                }
            }
            return found;
        }

        private static (int offset, int size) Range(ReadOnlySpan<byte> sh)
            => ((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]));
    }
}
