using System.Runtime.InteropServices;
using System.Text;

namespace Squirmet.Platform.Diagnostics;

/// <summary>
/// A log sink that writes each line to standard error, in UTF-8. On Linux each line is written to the
/// file descriptor in one call, as the console's writer does, without the console's library and its
/// terminal set-up, which the game loads for nothing else; a standard error that is closed or broken
/// drops the lines. Elsewhere the console's writer is used.
/// </summary>
public static class StandardErrorLog
{
    public static IDisposable Attach() =>
        OperatingSystem.IsLinux() ? Log.AddSink(new Descriptor().Write) : Log.AddSink(static line => Console.Error.WriteLine(line));

    private sealed class Descriptor
    {
        private const int StandardError = 2;
        private const int Interrupted = 4; // EINTR

        private byte[] _bytes = new byte[256];
        private bool _broken;

        // Called under the log's lock, one line at a time.
        public void Write(string line)
        {
            if (_broken) return;
            var most = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
            if (_bytes.Length < most) _bytes = new byte[most];
            var length = Encoding.UTF8.GetBytes(line, _bytes);
            _bytes[length++] = (byte)'\n';
            try
            {
                for (var done = 0; done < length;)
                {
                    var written = (int)WriteBytes(StandardError, _bytes, length - done);
                    if (written > 0)
                    {
                        // The rest of a line cut short goes again from the buffer's start.
                        done += written;
                        Buffer.BlockCopy(_bytes, written, _bytes, 0, length - done);
                    }
                    else if (written == 0 || Marshal.GetLastPInvokeError() != Interrupted)
                    {
                        _broken = true;
                        return;
                    }
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _broken = true;
            }
        }
    }

    [DllImport("libc", EntryPoint = "write", ExactSpelling = true, SetLastError = true)]
    private static extern nint WriteBytes(int descriptor, byte[] bytes, nint count);
}
