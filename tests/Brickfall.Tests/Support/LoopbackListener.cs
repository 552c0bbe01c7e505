using System.Diagnostics;
using System.Net.Sockets;

namespace Brickfall.Tests.Support;

/// <summary>Waits for a program a test started to listen on its loopback port.</summary>
internal static class LoopbackListener
{
    /// <summary>
    /// Returns once something accepts connections on <paramref name="port"/>; throws with <paramref name="why"/>'s text
    /// when <paramref name="process"/> ends first or the deadline passes.
    /// </summary>
    public static void WaitFor(int port, Process process, string name, TimeSpan deadline, Func<string> why)
    {
        var until = DateTime.UtcNow + deadline;
        while (DateTime.UtcNow < until)
        {
            if (process.HasExited) throw new InvalidOperationException($"{name} exited: {why()}");
            try
            {
                using var probe = new TcpClient();
                probe.Connect("127.0.0.1", port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        throw new TimeoutException($"{name} did not listen on {port}: {why()}");
    }
}
