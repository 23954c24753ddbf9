namespace Halvern.Client.Native;

/// <summary>One import of the native library, bound by its exact name on first use and kept bound afterwards.</summary>
internal sealed class NativeImport
{
    private nint address;

    public NativeImport(string name)
    {
        Name = name;
        NativeLibraryResolver.Track(this);
    }

    public string Name { get; }

    /// <summary>The entry point's address; the first read looks it up and fails there when it is missing.</summary>
    public nint Address => address != 0 ? address : Bind();

    internal void Unbind() => address = 0;

    private nint Bind()
    {
        address = NativeLibraryResolver.Resolve(Name);
        return address;
    }
}
