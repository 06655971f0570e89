using System.Runtime.InteropServices;
using System.Text;

namespace HeavyYard.Desktop.Platform;

/// <summary>
/// Whether a local stream socket accepts a connection, straight through the C library (Linux's
/// sockaddr_un: a 2-byte family, then 108 bytes of path). A leading '\0' names the abstract namespace.
/// </summary>
internal static unsafe class LinuxSocket
{
    private const int AfUnix = 1, SockStream = 1, AddressSize = 110, PathOffset = 2;
    private const int EIntr = 4, EAgain = 11, EIsConn = 106, EAlready = 114, EInProgress = 115;

    public static bool CanConnect(string path)
    {
        byte* address = stackalloc byte[AddressSize];
        var bytes = new Span<byte>(address, AddressSize);
        bytes.Clear();
        *(ushort*)address = AfUnix;
        // One byte short of the field, so a file path always ends in a zero.
        if (Encoding.UTF8.GetByteCount(path) > AddressSize - PathOffset - 1) return false;
        int length = Encoding.UTF8.GetBytes(path, bytes[PathOffset..]);
        bool isAbstract = path.Length > 0 && path[0] == '\0';
        int fd = socket(AfUnix, SockStream, 0);
        if (fd < 0) return false;
        try
        {
            int size = PathOffset + length + (isAbstract ? 0 : 1);
            // A signal (the runtime's own, or a child process ending) can cut a connect short; the
            // connection then goes on by itself, so ask again until it says where it stands.
            for (int attempt = 0; attempt < 100; attempt++)
            {
                if (connect(fd, address, size) == 0) return true;
                int error = Marshal.GetLastPInvokeError();
                if (error == EIsConn) return true;
                if (error != EIntr && error != EAlready && error != EInProgress && error != EAgain) return false;
                if (error != EIntr) Thread.Sleep(1);
            }
            return false;
        }
        finally { close(fd); }
    }

    [DllImport("libc", EntryPoint = "socket")]
    private static extern int socket(int domain, int type, int protocol);

    [DllImport("libc", EntryPoint = "connect", SetLastError = true)]
    private static extern int connect(int fd, byte* address, int length);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int close(int fd);
}
