using System.Net.Sockets;
using HeavyYard.Desktop.Platform;

namespace HeavyYard.Desktop.Tests;

/// <summary>The display check's own connect: a socket that listens answers, by file or by abstract name; others do not.</summary>
public class LinuxSocketTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_listening_socket_answers_and_a_closed_one_does_not(bool abstractName)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        string path = abstractName ? "\0heavyyard-test-" + Guid.NewGuid().ToString("N") : dir.File("X0");
        using (var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            server.Bind(new UnixDomainSocketEndPoint(path));
            server.Listen(4);
            Assert.True(LinuxSocket.CanConnect(path));
        }
        // Closed: a stale socket file, or an abstract name nobody holds any more. A process another
        // test starts at that moment holds a copy of the socket until it runs its program, so the
        // closed socket may still answer for a moment; it must stop answering once that copy is gone.
        Assert.True(SpinWait.SpinUntil(() => !LinuxSocket.CanConnect(path), 5000));
    }

    [Fact]
    public void A_missing_or_overlong_path_is_no_connection()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        Assert.False(LinuxSocket.CanConnect(dir.File("nothing-here")));
        Assert.False(LinuxSocket.CanConnect("/tmp/" + new string('x', 200)));
    }
}
