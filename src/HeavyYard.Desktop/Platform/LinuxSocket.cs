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
        try { return connect(fd, address, PathOffset + length + (isAbstract ? 0 : 1)) == 0; }
        finally { close(fd); }
    }

    [DllImport("libc", EntryPoint = "socket")]
    private static extern int socket(int domain, int type, int protocol);

    [DllImport("libc", EntryPoint = "connect")]
    private static extern int connect(int fd, byte* address, int length);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int close(int fd);
}
