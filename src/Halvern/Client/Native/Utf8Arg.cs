using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Halvern.Client.Native;

/// <summary>
/// A string argument for one native call: a zero-terminated UTF-8 copy in the caller's stack scratch when it fits,
/// otherwise in native memory freed by <see cref="Dispose"/> after the call. A null string gives a null pointer.
/// </summary>
internal unsafe ref struct Utf8Arg
{
    /// <summary>The stack scratch size call sites use.</summary>
    public const int Scratch = 256;

    private byte* heap;

    /// <param name="text">The argument.</param>
    /// <param name="stackScratch">Memory from <c>stackalloc</c> (it must not move during the call).</param>
    public Utf8Arg(string? text, Span<byte> stackScratch)
    {
        heap = null;
        if (text is null)
        {
            Pointer = null;
            return;
        }
        var needed = text.Length < 64 ? Encoding.UTF8.GetMaxByteCount(text.Length) + 1 : Encoding.UTF8.GetByteCount(text) + 1;
        Span<byte> target;
        if (needed <= stackScratch.Length)
        {
            target = stackScratch;
            Pointer = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetReference(stackScratch));
        }
        else
        {
            needed = Encoding.UTF8.GetByteCount(text) + 1;
            heap = (byte*)NativeMemory.Alloc((nuint)needed);
            target = new Span<byte>(heap, needed);
            Pointer = heap;
        }
        var written = Encoding.UTF8.GetBytes(text, target);
        target[written] = 0;
    }

    public byte* Pointer { get; }

    public void Dispose()
    {
        if (heap != null)
        {
            NativeMemory.Free(heap);
            heap = null;
        }
    }
}
