using System.Net.Sockets;

namespace Sneakpaw.Desktop.Tests;

/// <summary>The display check talks to the server: a socket file alone is not a display.</summary>
public class DisplayCheckTests
{
    private static string SocketPath() => Path.Combine("/tmp", "sneakpaw-x-" + Guid.NewGuid().ToString("N")[..12]);

    [Fact]
    public void A_stale_socket_with_no_server_behind_it_is_no_display()
    {
        if (OperatingSystem.IsWindows()) return;
        var path = SocketPath();
        try
        {
            // Bound but not listening: the file is there and a connection is refused, as with the
            // socket a killed X server leaves behind.
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Bind(new UnixDomainSocketEndPoint(path));
            Assert.True(File.Exists(path));
            Assert.False(StartChecks.XServerAnswers(path, 500));
            Assert.False(StartChecks.XServerAnswers(path + "-missing", 500));
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData(new byte[] { 1 }, true)]   // success
    [InlineData(new byte[] { 0 }, true)]   // refused (no authorisation given): a server is there
    [InlineData(new byte[] { 2 }, true)]   // asks to authenticate
    [InlineData(new byte[] { 77 }, false)] // not an X server
    [InlineData(new byte[0], false)]       // listens, reads and hangs up
    public void A_listening_socket_counts_only_when_it_answers_as_an_x_server(byte[] answer, bool expected)
    {
        if (OperatingSystem.IsWindows()) return;
        var path = SocketPath();
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            server.Bind(new UnixDomainSocketEndPoint(path));
            server.Listen(1);
            var serve = new Thread(() =>
            {
                using var client = server.Accept();
                var setup = new byte[12];
                int read = 0;
                while (read < 12) { int n = client.Receive(setup, read, 12 - read, SocketFlags.None); if (n == 0) return; read += n; }
                if (answer.Length > 0) client.Send(answer);
            }) { IsBackground = true };
            serve.Start();
            Assert.Equal(expected, StartChecks.XServerAnswers(path, 2000));
            serve.Join(TimeSpan.FromSeconds(5));
        }
        finally { File.Delete(path); }
    }
}
