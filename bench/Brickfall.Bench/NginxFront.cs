using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Brickfall.Services;

namespace Brickfall.Bench;

/// <summary>Debian's nginx in front of services instances, as docs/deploy/nginx-two-instances.conf lays it out, for any number of them.</summary>
internal sealed class NginxFront : IDisposable
{
    private readonly string _prefix = Directory.CreateTempSubdirectory("brickfall-bench-nginx").FullName;
    private readonly Process _process;

    public NginxFront(IEnumerable<int> upstreamPorts)
    {
        Port = ServicesServer.FreeLoopbackPort();
        var servers = string.Join("\n", upstreamPorts.Select(p => $"        server 127.0.0.1:{p.ToString(CultureInfo.InvariantCulture)} max_fails=1 fail_timeout=5s;"));
        File.WriteAllText(Path.Combine(_prefix, "nginx.conf"), $$"""
            worker_processes 4;
            pid nginx.pid;
            error_log error.log warn;
            events { worker_connections 4096; }
            http {
                access_log off;
                client_body_temp_path client_body;
                proxy_temp_path proxy;
                fastcgi_temp_path fastcgi;
                uwsgi_temp_path uwsgi;
                scgi_temp_path scgi;
                client_max_body_size 2m;
                client_body_buffer_size 2m;
                upstream brickfall_services {
            {{servers}}
                    keepalive 256;
                }
                server {
                    listen 127.0.0.1:{{Port.ToString(CultureInfo.InvariantCulture)}};
                    location / {
                        proxy_pass http://brickfall_services;
                        proxy_http_version 1.1;
                        proxy_set_header Connection "";
                        proxy_set_header Host $host;
                        proxy_connect_timeout 1s;
                        proxy_read_timeout 30s;
                        proxy_next_upstream error timeout http_502 http_503 non_idempotent;
                        proxy_next_upstream_tries 2;
                    }
                }
            }
            """);
        var start = new ProcessStartInfo("/usr/sbin/nginx") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-p", _prefix + "/", "-c", Path.Combine(_prefix, "nginx.conf"), "-g", "daemon off;" }) start.ArgumentList.Add(a);
        _process = Process.Start(start) ?? throw new InvalidOperationException("nginx did not start");
        for (var i = 0; ; i++)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect("127.0.0.1", Port);
                return;
            }
            catch (SocketException) when (i < 200 && !_process.HasExited)
            {
                Thread.Sleep(50);
            }
        }
    }

    public static bool IsInstalled => File.Exists("/usr/sbin/nginx");

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}";

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // The workers too: left behind, they keep every file the bench had open, its lock on the machine's benches among them.
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
        Directory.Delete(_prefix, recursive: true);
    }
}
