using System.Runtime.InteropServices;

namespace Halvern.Client.Native;

/// <summary>
/// Finds the entry points of the native game library: first in a real <c>clientdll</c> shared library, otherwise in the
/// export table the host installed with <see cref="UseExportTable"/> (the offline library). Imports bind on first call.
/// </summary>
public static class NativeLibraryResolver
{
    private static readonly List<NativeImport> imports = new();
    private static Func<string, nint>? exportTable;
    private static nint libraryHandle;
    private static bool probed;

    /// <summary>Whether a real <c>clientdll</c> is looked for before the export table (tests turn it off).</summary>
    public static bool LookForSharedLibrary { get; set; } = true;

    /// <summary>Where the entry points come from: the shared library's name, "export table", or null before the first call.</summary>
    public static string? Source { get; private set; }

    /// <summary>
    /// Installs the table that answers an entry point's address by name (0 when it has none) and unbinds every import,
    /// so the next call of each import binds again.
    /// </summary>
    public static void UseExportTable(Func<string, nint>? lookup)
    {
        exportTable = lookup;
        Reset();
    }

    /// <summary>Unbinds every import and forgets the probe for the shared library (the export table stays).</summary>
    public static void Reset()
    {
        lock (imports)
        {
            foreach (var import in imports)
            {
                import.Unbind();
            }
        }
        probed = false;
        libraryHandle = 0;
        Source = null;
    }

    internal static void Track(NativeImport import)
    {
        lock (imports)
        {
            imports.Add(import);
        }
    }

    /// <summary>The address of the entry point <paramref name="name"/> (exact, case-sensitive).</summary>
    /// <exception cref="DllNotFoundException">Neither a shared library nor an export table is available.</exception>
    /// <exception cref="EntryPointNotFoundException">The library has no such entry point.</exception>
    internal static nint Resolve(string name)
    {
        if (!probed)
        {
            probed = true;
            if (LookForSharedLibrary && NativeLibrary.TryLoad(DllUtil.c_libName, typeof(NativeLibraryResolver).Assembly, null, out var handle))
            {
                libraryHandle = handle;
                Source = DllUtil.c_libName;
            }
            else if (exportTable is not null)
            {
                Source = "export table";
            }
        }
        if (libraryHandle != 0)
        {
            return NativeLibrary.TryGetExport(libraryHandle, name, out var address)
                ? address
                : throw new EntryPointNotFoundException($"{DllUtil.c_libName}: no entry point \"{name}\"");
        }
        if (exportTable is null)
        {
            throw new DllNotFoundException($"{DllUtil.c_libName} was not found and no offline library is installed (entry point \"{name}\")");
        }
        var exported = exportTable(name);
        return exported != 0 ? exported : throw new EntryPointNotFoundException($"offline library: no entry point \"{name}\"");
    }
}
