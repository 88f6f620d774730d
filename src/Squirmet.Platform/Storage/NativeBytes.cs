using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Squirmet.Platform.Storage;

/// <summary>
/// A file's bytes in native memory, freed on disposal: for a file read once at start-up, whose bytes in
/// an array would stay in the collector's heap until a collection, which start-up does not reach.
/// </summary>
public sealed class NativeBytes : IDisposable
{
    private nint _data;

    private NativeBytes(int length)
    {
        Length = length;
        _data = Marshal.AllocHGlobal(Math.Max(1, length));
    }

    public int Length { get; }

    public Span<byte> Span => _data == 0
        ? throw new ObjectDisposedException(nameof(NativeBytes))
        : MemoryMarshal.CreateSpan(ref Unsafe.AddByteOffset(ref Unsafe.NullRef<byte>(), _data), Length);

    /// <summary>The rest of <paramref name="stream"/>, which must be seekable and at most 2 GiB long.</summary>
    public static NativeBytes ReadAll(Stream stream)
    {
        var bytes = new NativeBytes(checked((int)(stream.Length - stream.Position)));
        try
        {
            stream.ReadExactly(bytes.Span);
        }
        catch
        {
            bytes.Dispose();
            throw;
        }
        return bytes;
    }

    public void Dispose()
    {
        if (_data != 0) Marshal.FreeHGlobal(_data);
        _data = 0;
    }
}
