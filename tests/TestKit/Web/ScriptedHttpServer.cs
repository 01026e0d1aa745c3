/*
 * Accepts loopback connections on a background task and serves each on a task of its own: it reads
 * one request, counts and records it, runs the script mapped to its path, writes the reply and
 * closes. Tests may map scripts and read the counts while requests are being served, so shared
 * state sits in concurrent dictionaries, a locked list and interlocked counters. Accepting begins
 * in the constructor, so a path must be mapped before a client asks for it, or the answer is a
 * 404. Dispose cancels one token, which ends the accept loop and pending reads, writes and delays.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestKit.Web;

/// <summary>
/// An HTTP/1.1 server of our own on 127.0.0.1 that answers each path by a script: exact status lines and header
/// order, delayed body parts, chunked or unsized bodies, early closes. It records every request, the hits per path
/// and the most requests it was answering at once. One answer per connection ("Connection: close" last).
/// </summary>
public sealed class ScriptedHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keys are case-sensitive paths without the query; mapping a path again replaces its script
    /// for later requests.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<RecordedRequest, int, ScriptedReply>> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _hits = new(StringComparer.Ordinal);
    private readonly List<RecordedRequest> _requests = new();
    private readonly object _gate = new();
    private readonly Task _accepting;
    /// <summary>
    /// Counts requests from the moment they are read whole until their reply ends; a connection
    /// still sending its request is not included.
    /// </summary>
    private int _active;
    private int _peak;

    public ScriptedHttpServer()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        // Port 0 asks the system for a free port, and the real number is known only once the
        // listener has started.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = Task.Run(AcceptAsync);
    }

    /// <summary>The port it listens on.</summary>
    public int Port { get; }

    /// <summary>"http://127.0.0.1:port".</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>The most requests answered at the same time so far.</summary>
    public int PeakConcurrency => Volatile.Read(ref _peak);

    /// <summary>Every request received so far, in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (_gate)
            {
                // A copy, so a caller can walk the list while new requests are being added.
                return _requests.ToArray();
            }
        }
    }

    /// <summary>The full URL of a path ("/a/b.txt?x=1").</summary>
    public string Url(string pathAndQuery) => BaseUrl + pathAndQuery;

    /// <summary>Answers a path (the target without its query) with the same reply every time.</summary>
    public void Map(string path, ScriptedReply reply) => _routes[path] = (_, _) => reply;

    /// <summary>Answers a path by a script given the request and its hit number (1 for the first).</summary>
    public void Map(string path, Func<RecordedRequest, int, ScriptedReply> script) => _routes[path] = script;

    /// <summary>How many requests came for a path (any query).</summary>
    public int Hits(string path) => _hits.TryGetValue(path, out var n) ? n : 0;

    /// <summary>A loopback port nothing listens on (it was free a moment ago), for refused connections.</summary>
    public static int UnusedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            // Waits for the accept loop alone; connections being served end on the cancelled
            // token.
            _accepting.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so the next client is accepted while this one is served; otherwise
            // requests could never overlap.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            // Sends small writes without waiting to merge them, so delayed parts leave when the
            // script says.
            client.NoDelay = true;
            var stream = client.GetStream();
            try
            {
                var request = await ReadRequestAsync(stream).ConfigureAwait(false);
                if (request == null)
                {
                    // A client that closed before the end of its headers, or sent over 64 KiB of
                    // them, gets no reply and is not counted.
                    return;
                }
                var active = Interlocked.Increment(ref _active);
                UpdatePeak(active);
                try
                {
                    // The update returns the new total, so simultaneous requests for one path
                    // still get different hit numbers. Unmapped paths are counted too.
                    var hit = _hits.AddOrUpdate(request.Path, 1, (_, n) => n + 1);
                    lock (_gate)
                    {
                        _requests.Add(request);
                    }
                    var reply = _routes.TryGetValue(request.Path, out var script)
                        ? script(request, hit)
                        : ScriptedReply.WithStatus(404, "no script for " + request.Path);
                    await WriteReplyAsync(stream, reply).ConfigureAwait(false);
                }
                finally
                {
                    Interlocked.Decrement(ref _active);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server stops.
            }
        }
    }

    private void UpdatePeak(int active)
    {
        int seen;
        // Retries until the peak is at least this count. With a peak of 2 and threads bringing 3
        // and 4, if 4 is stored first, the exchange for 3 fails, rereads 4 and stops.
        while (active > (seen = Volatile.Read(ref _peak)) && Interlocked.CompareExchange(ref _peak, active, seen) != seen)
        {
        }
    }

    private async Task<RecordedRequest?> ReadRequestAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte to stop exactly at the blank line, leaving the body's bytes in the
        // stream for the read below.
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, _stop.Token).ConfigureAwait(false) == 0)
            {
                return null;
            }
            head.Add(one[0]);
            if (head.Count > 64 * 1024)
            {
                return null;
            }
        }
        var lines = Encoding.Latin1.GetString(head.ToArray()).Split("\r\n");
        var requestLine = lines[0].Split(' ');
        var headers = new List<KeyValuePair<string, string>>();
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0)
            {
                headers.Add(new KeyValuePair<string, string>(line[..colon], line[(colon + 1)..].Trim()));
            }
        }
        var lengthText = headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value;
        // Without a Content-Length the lookup gives a default pair whose value is null, and the
        // body is empty.
        var body = new byte[lengthText != null ? int.Parse(lengthText, CultureInfo.InvariantCulture) : 0];
        // Throws when the client closes before the whole body came, so a partial request is never
        // recorded.
        await stream.ReadExactlyAsync(body, _stop.Token).ConfigureAwait(false);
        return new RecordedRequest(requestLine[0], requestLine.Length > 1 ? requestLine[1] : "/", headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> head) =>
        head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n';

    private async Task WriteReplyAsync(NetworkStream stream, ScriptedReply reply)
    {
        // Comes before the close check, so a script can hold a connection open for a while and
        // then drop it unanswered.
        if (reply.HeaderDelay > TimeSpan.Zero)
        {
            await Task.Delay(reply.HeaderDelay, _stop.Token).ConfigureAwait(false);
        }
        if (reply.CloseAtOnce)
        {
            return;
        }
        // Raw bytes are the whole reply: status, headers, parts and the byte limit are ignored.
        if (reply.Raw != null)
        {
            await stream.WriteAsync(reply.Raw, _stop.Token).ConfigureAwait(false);
            return;
        }
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {reply.Status} {reply.Reason ?? ReasonOf(reply.Status)}\r\n");
        foreach (var (name, value) in reply.Headers)
        {
            text.Append(name).Append(": ").Append(value).Append("\r\n");
        }
        // A Content-Length given by the script wins over the computed one, so a test can declare a
        // length that differs from the body.
        var hasLength = reply.Headers.Any(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase));
        if (reply.Chunked)
        {
            text.Append("Transfer-Encoding: chunked\r\n");
        }
        else if (reply.DeclareLength && !hasLength)
        {
            text.Append(CultureInfo.InvariantCulture, $"Content-Length: {reply.BodyLength}\r\n");
        }
        text.Append("Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.Latin1.GetBytes(text.ToString()), _stop.Token).ConfigureAwait(false);
        await stream.FlushAsync(_stop.Token).ConfigureAwait(false);
        var sent = 0;
        foreach (var (delay, bytes) in reply.Parts)
        {
            if (delay > TimeSpan.Zero)
            {
                await Task.Delay(delay, _stop.Token).ConfigureAwait(false);
            }
            var part = bytes;
            // Trims the part that crosses the limit. With a limit of 10 and two parts of 6 bytes,
            // the first goes whole, the second is cut to 4, and sending stops at 10.
            if (reply.CloseAfterBytes is { } cut && sent + part.Length > cut)
            {
                part = part.AsSpan(0, cut - sent).ToArray();
            }
            // An empty part gets no chunk frame, because a chunk of size 0 would end the body.
            // Sizes are in hexadecimal: 26 bytes are announced as "1a".
            if (reply.Chunked && part.Length > 0)
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes(part.Length.ToString("x", CultureInfo.InvariantCulture) + "\r\n"), _stop.Token).ConfigureAwait(false);
            }
            await stream.WriteAsync(part, _stop.Token).ConfigureAwait(false);
            if (reply.Chunked && part.Length > 0)
            {
                await stream.WriteAsync("\r\n"u8.ToArray(), _stop.Token).ConfigureAwait(false);
            }
            await stream.FlushAsync(_stop.Token).ConfigureAwait(false);
            sent += part.Length;
            // Returning here also skips the final zero chunk, so a chunked body cut short looks
            // unfinished to the client.
            if (reply.CloseAfterBytes is { } limit && sent >= limit)
            {
                return;
            }
        }
        if (reply.Chunked)
        {
            await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), _stop.Token).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Used only when the reply gives no reason of its own; codes not listed get the neutral word
    /// "Status".
    /// </summary>
    private static string ReasonOf(int status) => status switch
    {
        200 => "OK",
        206 => "Partial Content",
        301 => "Moved Permanently",
        302 => "Found",
        303 => "See Other",
        307 => "Temporary Redirect",
        308 => "Permanent Redirect",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };
}
