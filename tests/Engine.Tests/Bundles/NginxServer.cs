/*
 * Runs an installed nginx as a second server for the download tests. NginxFact marks a test as
 * skipped when no binary is found, so that NginxServer is constructed only where one exists. The
 * constructor writes a configuration into a temporary folder, starts the process and returns once
 * the port accepts connections. Dispose kills the process and deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace QuokkaHops.Engine.Tests.BundleTests;

/// <summary>A test that needs nginx (from the Debian packages); skipped with the reason where it is not installed.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxServer.Binary is null)
        {
            Skip = "nginx is not installed (apt-get install nginx, as .ci/install-deps does): the second-server tests need it";
        }
    }
}

/// <summary>
/// nginx serving a folder on a loopback port, with a configuration and prefix of its own in a temporary folder, in
/// the foreground as one process (no workers switching user), stopped when disposed.
/// </summary>
public sealed class NginxServer : IDisposable
{
    private readonly Process _process;
    private readonly string _prefix;
    /// <summary>
    /// Lets Dispose be called twice: a test may stop the server early inside a using declaration,
    /// which disposes it again at the end.
    /// </summary>
    private bool _stopped;

    public NginxServer(string root)
    {
        _prefix = Directory.CreateTempSubdirectory("qh-nginx-").FullName;
        int port = FreePort();
        string config = Path.Combine(_prefix, "nginx.conf");
        // In a string opened with two dollar signs, single braces stay as nginx's own and double
        // ones insert values. The "daemon off" setting keeps nginx in the process started here, so
        // killing that process stops the server.
        File.WriteAllText(config, $$"""
            daemon off;
            master_process off;
            pid {{_prefix}}/nginx.pid;
            error_log {{_prefix}}/error.log;
            events { worker_connections 64; }
            http {
                access_log off;
                client_body_temp_path {{_prefix}}/body;
                proxy_temp_path {{_prefix}}/proxy;
                fastcgi_temp_path {{_prefix}}/fastcgi;
                uwsgi_temp_path {{_prefix}}/uwsgi;
                scgi_temp_path {{_prefix}}/scgi;
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{root}};
                }
            }
            """);
        var start = new ProcessStartInfo(Binary!) { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in new[] { "-p", _prefix, "-c", config })
        {
            start.ArgumentList.Add(a);
        }

        _process = Process.Start(start)!;
        BaseUrl = $"http://127.0.0.1:{port}/";
        // The wait also ends when nginx exits, so a bad start is reported by the next check with
        // the error log and not after the full 20 seconds.
        Assert.True(SpinWait.SpinUntil(() => _process.HasExited || CanConnect(port), TimeSpan.FromSeconds(20)), "nginx did not start listening");
        Assert.False(_process.HasExited, "nginx ended at start: " + File.ReadAllText(Path.Combine(_prefix, "error.log")));
    }

    public static string? Binary => new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);

    public string BaseUrl { get; }

    public void Dispose()
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        if (!_process.HasExited)
        {
            _process.Kill();
            // Waits for the end of the process before the folder that holds its log and pid file
            // is deleted.
            _process.WaitForExit(10_000);
        }

        _process.Dispose();
        Directory.Delete(_prefix, recursive: true);
    }

    /// <summary>
    /// Binds port 0 to have the system choose a number, then releases it on return so that nginx
    /// can listen there.
    /// </summary>
    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    private static bool CanConnect(int port)
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            // A refused connection means that nginx is not listening yet; the caller tries again.
            return false;
        }
    }
}
