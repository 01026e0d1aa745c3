using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace TestKit.Web;

/// <summary>
/// The system's nginx, started on a loopback port with a configuration of ours, serving a folder as a content server
/// would (ETag, Last-Modified, Cache-Control per folder); stopped on dispose. <see cref="Find"/> is null where nginx is
/// not installed.
/// </summary>
public sealed class NginxServer : IDisposable
{
    private readonly Process _process;
    private readonly DirectoryInfo _prefix;

    /// <summary>Starts nginx over <paramref name="root"/>; <paramref name="cacheControl"/> maps a folder ("/levels/") to its Cache-Control.</summary>
    public NginxServer(string root, IReadOnlyDictionary<string, string> cacheControl)
    {
        var binary = Find() ?? throw new InvalidOperationException("nginx is not installed; install nginx-light (or nginx) to run this.");
        _prefix = Directory.CreateTempSubdirectory("squadrush-nginx-");
        Port = ScriptedHttpServer.UnusedPort();
        Root = root;
        var inv = CultureInfo.InvariantCulture;
        var p = _prefix.FullName;
        var locations = string.Concat(cacheControl.Select(c => $"    location {c.Key} {{ add_header Cache-Control \"{c.Value}\"; }}\n"));
        File.WriteAllText(Path.Combine(p, "nginx.conf"), string.Create(inv, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            error_log {{p}}/error.log warn;
            pid {{p}}/nginx.pid;
            events { worker_connections 64; }
            http {
              access_log {{p}}/access.log;
              client_body_temp_path {{p}}/body;
              proxy_temp_path {{p}}/proxy;
              fastcgi_temp_path {{p}}/fastcgi;
              uwsgi_temp_path {{p}}/uwsgi;
              scgi_temp_path {{p}}/scgi;
              types { image/png png; application/octet-stream assetbundle bin; text/plain txt; }
              sendfile on;
              etag on;
              server {
                listen 127.0.0.1:{{Port}};
                root {{root}};
            {{locations}}  }
            }
            """));
        var start = new ProcessStartInfo(binary) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { "-p", p, "-c", Path.Combine(p, "nginx.conf") })
        {
            start.ArgumentList.Add(arg);
        }
        _process = Process.Start(start)!;
        WaitUntilListening();
    }

    /// <summary>The port it listens on.</summary>
    public int Port { get; }

    /// <summary>The folder it serves.</summary>
    public string Root { get; }

    /// <summary>The URL of a path.</summary>
    public string Url(string path) => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + path;

    /// <summary>The requests it has logged so far, one access-log line each.</summary>
    public IReadOnlyList<string> AccessLog
    {
        get
        {
            var path = Path.Combine(_prefix.FullName, "access.log");
            return File.Exists(path) ? File.ReadAllLines(path) : [];
        }
    }

    /// <summary>The nginx binary, or null when it is not installed.</summary>
    public static string? Find()
    {
        foreach (var candidate in new[] { "/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/bin/nginx" })
        {
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, "nginx");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private void WaitUntilListening()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (_process.HasExited)
            {
                throw new InvalidOperationException("nginx stopped at start: " + _process.StandardError.ReadToEnd());
            }
            try
            {
                using var probe = new TcpClient();
                probe.Connect("127.0.0.1", Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        throw new InvalidOperationException("nginx did not listen on port " + Port.ToString(CultureInfo.InvariantCulture) + " within 10 s.");
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        finally
        {
            _process.Dispose();
            try
            {
                _prefix.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

/// <summary>A fact that needs nginx; it is skipped, saying so, where nginx is not installed.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxServer.Find() == null)
        {
            Skip = "nginx is not installed (apt-get install nginx-light); the end-to-end test against a real web server needs it.";
        }
    }
}
