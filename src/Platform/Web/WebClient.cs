using System.Net;

namespace Platform.Web;

/// <summary>
/// The engine's web service: one shared HTTP client for every request, and the running requests, whose results the
/// main thread sees only when <see cref="Poll"/> publishes them, once per frame. Transfers, file reads and the
/// decoding of pictures and bundles run on worker threads; nothing here waits for the network.
/// </summary>
public sealed class WebClient : IDisposable
{
    private readonly List<WebRequest> _running = new();
    private readonly CancellationTokenSource _closing = new();
    private HttpClient? _http;
    private bool _disposed;

    /// <summary>A client for an engine's folders ("jar:" URLs) and component types (bundles name only those).</summary>
    public WebClient(Folders folders, ComponentRegistry components, EngineLog log)
    {
        Folders = folders ?? throw new ArgumentNullException(nameof(folders));
        Components = components ?? throw new ArgumentNullException(nameof(components));
        Log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>How much a request may bring in; read when a request is sent.</summary>
    public WebLimits Limits { get; } = new();

    /// <summary>Most redirects a request follows.</summary>
    public const int MaxRedirects = 10;

    /// <summary>The number of requests sent and not yet published as done.</summary>
    public int RunningCount => _running.Count;

    internal Folders Folders { get; }

    internal ComponentRegistry Components { get; }

    internal EngineLog Log { get; }

    /// <summary>The shared HTTP client, made on first use, so that an engine that never goes online pays nothing for it.</summary>
    internal HttpClient Http
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _http ??= new HttpClient(new SocketsHttpHandler
            {
                // Redirects are followed by the request itself, under its own rules.
                AllowAutoRedirect = false,
                UseCookies = false,
                AutomaticDecompression = DecompressionMethods.None,
                ConnectTimeout = TimeSpan.FromSeconds(30),
                PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            })
            {
                // A stalled transfer is the caller's to judge; the client never gives up on its own.
                Timeout = Timeout.InfiniteTimeSpan,
            };
        }
    }

    internal CancellationToken Closing => _closing.Token;

    /// <summary>Publishes what each running request's worker has done since the last poll; the engine calls it as each frame begins.</summary>
    public void Poll()
    {
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            var request = _running[i];
            if (request.Publish())
            {
                _running[i] = _running[^1];
                _running.RemoveAt(_running.Count - 1);
            }
        }
    }

    internal void Start(WebRequest request)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _running.Add(request);
    }

    /// <summary>Aborts every running request and closes the shared client.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _closing.Cancel();
        _http?.Dispose();
        _closing.Dispose();
    }
}
