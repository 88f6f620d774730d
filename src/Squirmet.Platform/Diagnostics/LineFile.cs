using Squirmet.Platform.Storage;

namespace Squirmet.Platform.Diagnostics;

/// <summary>
/// A file that lines are appended to, each whole or not at all: the file is unbuffered, so a line is
/// on disk when <see cref="TryAppend"/> returns and nothing is left over to be written at close, and a
/// line the disk had room for only part of is cut off again. Only a regular file (or a missing one,
/// which is created) is opened: a pipe would block until someone reads it, a device is no place for lines.
/// </summary>
internal sealed class LineFile : IDisposable
{
    private readonly FileStream _file;
    // Set when a cut-off line could not be taken back: the next line starts on a line of its own.
    private bool _lineCut;

    private LineFile(FileStream file) => _file = file;

    /// <summary>Opens <paramref name="path"/> for appending, or says why it is not opened.</summary>
    public static LineFile? Open(string path, out string? refusal)
    {
        refusal = null;
        var kind = FileKinds.Of(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            refusal = $"it is {FileKinds.Describe(kind)}, not a file";
            return null;
        }
        return new LineFile(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0));
    }

    /// <summary>Appends one line (its bytes end with a newline). Throws what the disk threw, with the line not written.</summary>
    public void Append(ReadOnlySpan<byte> line)
    {
        long end = _file.Length;
        try
        {
            if (_lineCut) _file.Write("\n"u8);
            _lineCut = false;
            _file.Write(line);
        }
        catch (IOException)
        {
            try
            {
                _file.SetLength(end);
            }
            catch (IOException)
            {
                _lineCut = true;
            }
            throw;
        }
    }

    public void Dispose()
    {
        try
        {
            _file.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered: closing has nothing left to write.
        }
    }
}
