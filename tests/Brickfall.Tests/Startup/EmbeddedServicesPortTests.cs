/*
 * Follows one saved port through EmbeddedServicesPort.Choose: first choice, reuse, a port in use
 * and a damaged file. Each step builds on the file the step before left in the temp data folder,
 * so their order matters.
 */
using System.Net;
using System.Net.Sockets;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Startup;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Startup;

public class EmbeddedServicesPortTests
{
    [Fact]
    public void The_embedded_server_gets_the_last_runs_port_again_unless_it_is_taken()
    {
        using var run = new TestRun();
        using var dir = new TempDirectory();
        var previous = Application.PersistentDataPath;
        Application.PersistentDataPath = dir.Path;
        try
        {
            var first = EmbeddedServicesPort.Choose();
            Assert.Equal(first.ToString(), File.ReadAllText(dir.File(EmbeddedServicesPort.FileName)));
            Assert.Equal(first, EmbeddedServicesPort.Choose());

            // Listening on the saved loopback port makes it taken, so Choose has to move and must
            // save the new port for the next run.
            using (var squatter = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))
            {
                squatter.Bind(new IPEndPoint(IPAddress.Loopback, first));
                squatter.Listen();
                var moved = EmbeddedServicesPort.Choose();
                Assert.NotEqual(first, moved);
                Assert.Equal(moved.ToString(), File.ReadAllText(dir.File(EmbeddedServicesPort.FileName)));
            }

            File.WriteAllText(dir.File(EmbeddedServicesPort.FileName), "not a port");
            Assert.InRange(EmbeddedServicesPort.Choose(), 1, IPEndPoint.MaxPort);
        }
        finally
        {
            // Runs before the two using variables are disposed, so the data path no longer names
            // the temp folder when that is deleted.
            Application.PersistentDataPath = previous;
        }
    }
}
