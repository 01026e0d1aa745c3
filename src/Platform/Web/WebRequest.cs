using System.Text;

namespace Platform.Web;

/// <summary>
/// One web request: a GET, a form POST or a POST of a raw body, of an http(s) URL, a "file://" URL or a streaming
/// asset's "jar:" URL. Once sent it runs on a worker thread; what it has done (response code and headers, bytes
/// received, the end and its error, the body as bytes, text, a decoded picture or a bundle) is seen by the main thread
/// as of the last <see cref="WebClient.Poll"/>, so it never changes in the middle of a frame.
/// </summary>
public sealed partial class WebRequest : IDisposable
{
    private readonly List<KeyValuePair<string, string>> _requestHeaders = new();
    private readonly object _gate = new();
    private readonly Shared _shared = new();
    private WebClient? _client;
    private CancellationTokenSource? _abort;
    private string? _text;
    private bool _disposed;

    private WebRequest(string url, string method, byte[]? body, string? contentType, IReadOnlyList<KeyValuePair<string, string>>? form)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Method = method;
        _body = body;
        _contentType = contentType;
        _form = form;
    }

    /// <summary>A GET of a URL.</summary>
    public static WebRequest Get(string url) => new(url, "GET", null, null, null);

    /// <summary>A POST of form fields, sent URL-form-encoded in the order given.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var list = new List<KeyValuePair<string, string>>();
        foreach (var field in fields)
        {
            list.Add(new KeyValuePair<string, string>(field.Key ?? "", field.Value ?? ""));
        }
        return new(url, "POST", null, null, list);
    }

    /// <summary>A POST of a raw body, with a content type unless it is null or empty.</summary>
    public static WebRequest Post(string url, byte[] body, string? contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        return new(url, "POST", body, contentType, null);
    }

    /// <summary>A POST of a text as its UTF-8 bytes, with a content type unless it is null or empty.</summary>
    public static WebRequest Post(string url, string body, string? contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Post(url, Encoding.UTF8.GetBytes(body), contentType);
    }

    private readonly byte[]? _body;
    private readonly string? _contentType;
    private readonly IReadOnlyList<KeyValuePair<string, string>>? _form;

    /// <summary>The URL asked for.</summary>
    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>What the body becomes; set before sending.</summary>
    public WebResponseKind ResponseKind
    {
        get => _responseKind;
        set
        {
            ThrowIfSent();
            _responseKind = value;
        }
    }

    private WebResponseKind _responseKind;

    /// <summary>
    /// Whether a picture's or bundle's bytes are kept too (to be written to a cache); bytes are always kept for
    /// <see cref="WebResponseKind.Bytes"/>. Set before sending.
    /// </summary>
    public bool KeepBytes
    {
        get => _keepBytes || _responseKind == WebResponseKind.Bytes;
        set
        {
            ThrowIfSent();
            _keepBytes = value;
        }
    }

    private bool _keepBytes;

    /// <summary>Whether <see cref="Send"/> has been called.</summary>
    public bool IsSent => _client != null;

    /// <summary>Whether the request has ended, with a result or an error.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Why the request failed (no answer, a status of 400 or more, a limit, an abort); null while running and after success.</summary>
    public string? Error { get; private set; }

    /// <summary>The response's status code once its headers have come; 0 before, and for file and "jar:" reads.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The URL that answered, after redirects.</summary>
    public string FinalUrl { get; private set; } = "";

    /// <summary>Body bytes received so far.</summary>
    public long DownloadedBytes { get; private set; }

    /// <summary>The body's declared length, if the answer gave one.</summary>
    public long? ContentLength { get; private set; }

    /// <summary>Download progress from 0 to 1; without a declared length 0 until the end.</summary>
    public float Progress => IsDone && Error == null ? 1f : ContentLength is > 0 ? (float)Math.Min(1.0, (double)DownloadedBytes / ContentLength.Value) : 0f;

    /// <summary>The response headers in the order they came (same-named ones joined by ", "); null before they come, and for file reads.</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? ResponseHeaders { get; private set; }

    /// <summary>The body once done without error; null for a picture or bundle whose bytes are not kept.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The body as UTF-8 text (a byte-order mark dropped) once done without error; null without bytes.</summary>
    public string? Text => _text ??= Bytes == null ? null : DecodeText(Bytes);

    /// <summary>The decoded picture of a <see cref="WebResponseKind.Texture"/> request once done; null when the body is not a PNG picture.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>The bundle of a <see cref="WebResponseKind.Bundle"/> request once done; null when the body is not a readable bundle.</summary>
    public SceneBundle? Bundle { get; private set; }

    /// <summary>Why a finished body gave no picture or bundle (the reader's message, naming the entry at fault); null otherwise.</summary>
    public string? DecodeError { get; private set; }

    /// <summary>A request header to send (set before sending); a later value of the same name is sent as well.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfSent();
        _requestHeaders.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>The first response header of that name, compared without regard to case; null when there is none.</summary>
    public string? GetResponseHeader(string name)
    {
        if (ResponseHeaders == null)
        {
            return null;
        }
        foreach (var (key, value) in ResponseHeaders)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
            {
                return value;
            }
        }
        return null;
    }

    /// <summary>Starts the request on a worker thread; returns at once.</summary>
    /// <exception cref="InvalidOperationException">The request was already sent.</exception>
    public void Send(WebClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        ThrowIfSent();
        ObjectDisposedException.ThrowIf(_disposed, this);
        _client = client;
        _abort = CancellationTokenSource.CreateLinkedTokenSource(client.Closing);
        var job = new Job(this, client, _abort.Token);
        client.Start(this);
        _ = Task.Run(job.RunAsync);
    }

    /// <summary>Stops a running request; it ends with the error "Request aborted" at a coming poll.</summary>
    public void Abort()
    {
        try
        {
            _abort?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already ended and released.
        }
    }

    /// <summary>Aborts the request if it runs and lets go of its results.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Abort();
        Bytes = null;
        _text = null;
        Texture = null;
        Bundle = null;
    }

    public override string ToString() => Method + " " + Url;

    /// <summary>Copies the worker's progress into the main thread's view; true once the end has been published.</summary>
    internal bool Publish()
    {
        lock (_gate)
        {
            DownloadedBytes = _shared.Bytes;
            ContentLength = _shared.ContentLength;
            ResponseCode = _shared.Code;
            if (_shared.Headers != null && ResponseHeaders == null)
            {
                ResponseHeaders = _shared.Headers;
                FinalUrl = _shared.FinalUrl ?? Url;
            }
            if (!_shared.Done)
            {
                return false;
            }
            ResponseHeaders = _shared.Headers;
            FinalUrl = _shared.FinalUrl ?? Url;
            Error = _shared.Error;
            DecodeError = _shared.DecodeError;
            if (!_disposed)
            {
                Bytes = _shared.Body;
                Texture = _shared.Texture;
                Bundle = _shared.Bundle;
            }
            _shared.Body = null;
            _shared.Texture = null;
            _shared.Bundle = null;
            IsDone = true;
        }
        _abort?.Dispose();
        return true;
    }

    private void ThrowIfSent()
    {
        if (_client != null)
        {
            throw new InvalidOperationException($"The request [{this}] has been sent; set it up before sending it, or make a new one.");
        }
    }

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[Encoding.UTF8.Preamble.Length..];
        }
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>What the worker has done, guarded by the request's gate.</summary>
    private sealed class Shared
    {
        public long Bytes;
        public long? ContentLength;
        public long Code;
        public List<KeyValuePair<string, string>>? Headers;
        public string? FinalUrl;
        public bool Done;
        public string? Error;
        public string? DecodeError;
        public byte[]? Body;
        public Texture? Texture;
        public SceneBundle? Bundle;
    }
}
