using System.Reflection;
using System.Runtime.InteropServices;

namespace Lanternfall.Lua.Native;

/// <summary>
/// Opens Debian's LuaJIT with global symbol resolution, so that native Lua modules that are not linked to any
/// Lua library (cjson.so) find the lua_* symbols, and points the P/Invoke resolver of this assembly at it.
/// </summary>
internal static unsafe partial class LuaNativeLibrary
{
    private const int RTLD_NOW = 0x002;
    private const int RTLD_GLOBAL = 0x100;

    private static readonly string[] LuaJitCandidates =
    [
        "/usr/lib/x86_64-linux-gnu/libluajit-5.1.so.2",
        "/usr/lib/aarch64-linux-gnu/libluajit-5.1.so.2",
        "/usr/lib/libluajit-5.1.so.2",
        "/usr/local/lib/libluajit-5.1.so.2",
        "libluajit-5.1.so.2",
    ];

    private static readonly string[] CjsonCandidates =
    [
        "/usr/lib/x86_64-linux-gnu/lua/5.1/cjson.so",
        "/usr/lib/aarch64-linux-gnu/lua/5.1/cjson.so",
        "/usr/lib/lua/5.1/cjson.so",
        "/usr/local/lib/lua/5.1/cjson.so",
    ];

    private static readonly object Gate = new();
    private static IntPtr luaHandle;
    private static IntPtr cjsonOpener;

    /// <summary>Whether LuaJIT is loaded in this process.</summary>
    public static bool IsLoaded => luaHandle != IntPtr.Zero;

    /// <summary>Loads LuaJIT once per process; throws a <see cref="DllNotFoundException"/> naming the package.</summary>
    public static void EnsureLoaded()
    {
        if (luaHandle != IntPtr.Zero)
        {
            return;
        }

        lock (Gate)
        {
            if (luaHandle != IntPtr.Zero)
            {
                return;
            }

            if (!OperatingSystem.IsLinux())
            {
                throw new PlatformNotSupportedException("The Lua host needs Linux with LuaJIT (Debian package libluajit-5.1-2).");
            }

            // The first call binds dlerror and clears any message left pending by earlier loads.
            dlerror();
            var error = Open(LuaJitCandidates, out var handle);
            if (error is not null)
            {
                throw error;
            }

            luaHandle = handle;
        }
    }

    /// <summary>Opens the first candidate that loads, globally; otherwise the error to throw, naming the package.</summary>
    internal static DllNotFoundException? Open(IEnumerable<string> candidates, out IntPtr handle)
    {
        handle = IntPtr.Zero;
        string? lastError = null;
        foreach (var path in candidates)
        {
            if (path.StartsWith('/') && !File.Exists(path))
            {
                continue;
            }

            handle = dlopen(path, RTLD_NOW | RTLD_GLOBAL);
            if (handle != IntPtr.Zero)
            {
                return null;
            }

            lastError = ErrorText();
        }

        return new DllNotFoundException(
            "LuaJIT (libluajit-5.1.so.2) could not be loaded" + (lastError is null ? "" : $" ({lastError})") +
            ". Install the Debian package libluajit-5.1-2: apt-get install libluajit-5.1-2");
    }

    /// <summary>
    /// Closes LuaJIT again so that it can be loaded at another address; only before anything bound to it (no
    /// state made, no call made).
    /// </summary>
    internal static void UnloadUnused()
    {
        lock (Gate)
        {
            if (luaHandle != IntPtr.Zero && cjsonOpener == IntPtr.Zero)
            {
                _ = dlclose(luaHandle);
                luaHandle = IntPtr.Zero;
            }
        }
    }

    /// <summary>An address inside LuaJIT's machine code (its C API), which the JIT's own code sits next to.</summary>
    public static long CodeAddress()
    {
        EnsureLoaded();
        return (long)dlsym(luaHandle, "lua_pcall");
    }

    /// <summary>The native opener luaopen_cjson of Debian's lua-cjson, loaded after LuaJIT.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> CjsonOpener()
    {
        EnsureLoaded();
        lock (Gate)
        {
            if (cjsonOpener == IntPtr.Zero)
            {
                string? lastError = null;
                foreach (var path in CjsonCandidates)
                {
                    if (!File.Exists(path))
                    {
                        continue;
                    }

                    var h = dlopen(path, RTLD_NOW | RTLD_GLOBAL);
                    if (h == IntPtr.Zero)
                    {
                        lastError = ErrorText();
                        continue;
                    }

                    var sym = dlsym(h, "luaopen_cjson");
                    if (sym != IntPtr.Zero)
                    {
                        cjsonOpener = sym;
                        break;
                    }

                    lastError = ErrorText();
                }

                if (cjsonOpener == IntPtr.Zero)
                {
                    throw new DllNotFoundException(
                        "The Lua module cjson (lua/5.1/cjson.so) could not be loaded" +
                        (lastError is null ? "" : $" ({lastError})") +
                        ". Install the Debian package lua-cjson: apt-get install lua-cjson");
                }
            }

            return (delegate* unmanaged[Cdecl]<IntPtr, int>)cjsonOpener;
        }
    }

    /// <summary>
    /// Installs the resolvers as soon as this assembly loads: the JIT may bind a call to the C API while it
    /// compiles a method, before any code of that method ran, and calls inlined into other assemblies (tests,
    /// benchmarks) resolve through those assemblies, so both paths load LuaJIT on demand.
    /// </summary>
#pragma warning disable CA2255 // A library needs it here: the resolvers must exist before any caller's method is compiled.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void InstallResolvers()
    {
        NativeLibrary.SetDllImportResolver(typeof(LuaNativeLibrary).Assembly, Resolve);
        System.Runtime.Loader.AssemblyLoadContext.Default.ResolvingUnmanagedDll += static (_, name) => Resolve(name, null, null);
    }
#pragma warning restore CA2255

    private static IntPtr Resolve(string name, Assembly? assembly, DllImportSearchPath? path)
    {
        if (name != LuaApi.Library)
        {
            return IntPtr.Zero;
        }

        EnsureLoaded();
        return luaHandle;
    }

    private static string? ErrorText()
    {
        var p = dlerror();
        return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dlopen(string file, int mode);

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dlsym(IntPtr handle, string name);

    [LibraryImport("libc.so.6")]
    private static partial IntPtr dlerror();

    [LibraryImport("libc.so.6")]
    private static partial int dlclose(IntPtr handle);
}
