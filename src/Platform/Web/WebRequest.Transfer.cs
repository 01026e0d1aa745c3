/*
 * Carries one sent request to its end on a worker thread. RunAsync fetches the body, records a
 * failed fetch as an error text, and hands both to Finish, which decodes and publishes the
 * outcome. FetchAsync chooses a file, a streaming asset or an HTTP download by the URL's prefix,
 * and all three paths read their bytes through ReadBodyAsync, where the size limit is enforced.
 * Progress is written under the request's gate and copied by Publish on the main thread. Headers
 * and settings are read here without the gate, which works because their setters throw once the
 * request is sent.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Platform.Web;

// The worker side: the transfer (redirects followed under fixed rules), the body read within its limit, then the
// picture or bundle decoded, all off the main thread. Only the gate's shared state is touched from here.
public sealed partial class WebRequest
{
    /// <summary>
    /// Caps a single read, so the received count is published and cancellation is checked at least
    /// once per MiB.
    /// </summary>
    private const int ReadChunkBytes = 1024 * 1024;
    /// <summary>
    /// The starting size only when no length is declared; a declared length sizes the buffer
    /// exactly.
    /// </summary>
    private const int FirstBufferBytes = 64 * 1024;

    private sealed class Job(WebRequest request, WebClient client, CancellationToken cancel)
    {
        /// <summary>
        /// These fields are filled while Send constructs the job, before the worker starts. A limit
        /// changed later therefore applies to later requests, not to this one; the bundle limits
        /// are cloned for the same reason.
        /// </summary>
        private readonly long _maxBody = client.Limits.MaxBodyBytes;
        private readonly int _maxSide = client.Limits.MaxTextureSide;
        private readonly BundleLimits _bundleLimits = client.Limits.Bundles.Clone();
        private readonly WebResponseKind _kind = request._responseKind;
        /// <summary>
        /// Reads the property, not its backing field, so it is true for the Bytes kind even if
        /// nobody set it.
        /// </summary>
        private readonly bool _keepBytes = request.KeepBytes;

        public async Task RunAsync()
        {
            string? error = null;
            byte[]? body = null;
            try
            {
                body = await FetchAsync().ConfigureAwait(false);
            }
            catch (TransferException e)
            {
                error = e.Message;
            }
            catch (OperationCanceledException)
            {
                // Reached through the linked token, so both Abort and the client's closing end up
                // here.
                error = "Request aborted";
            }
            catch (HttpRequestException e)
            {
                // The inner message often holds the actual cause. It is appended only when the
                // outer text does not already contain it, so the same words do not appear twice.
                error = e.InnerException is { } inner && !string.IsNullOrEmpty(inner.Message) && !e.Message.Contains(inner.Message, StringComparison.Ordinal)
                    ? e.Message + " " + inner.Message
                    : e.Message;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException or InvalidOperationException or NotSupportedException)
            {
                error = e.Message;
            }
            catch (Exception e)
            {
                // Nothing may escape a worker: the request ends with the fault as its error.
                error = e.GetType().Name + ": " + e.Message;
            }
            // Reached after success and failure alike, since the catches only record a text.
            // Finish sets Done, without which Publish would keep returning false.
            Finish(body, error);
        }

        /// <summary>
        /// Decodes before taking the gate, so a slow picture or bundle does not hold up the main
        /// thread's poll.
        /// </summary>
        private void Finish(byte[]? body, string? error)
        {
            Texture? texture = null;
            SceneBundle? bundle = null;
            string? decodeError = null;
            if (error == null && body != null)
            {
                try
                {
                    if (_kind == WebResponseKind.Texture)
                    {
                        texture = Texture.FromPngBytes(PictureName(request.Url), body, _maxSide);
                    }
                    else if (_kind == WebResponseKind.Bundle)
                    {
                        bundle = SceneBundle.Read(body, BundleName(request.Url), _bundleLimits, client.Components);
                    }
                }
                catch (TextureTooLargeException)
                {
                    // A picture over the limit fails the whole request, and the body is then
                    // withheld below. An unreadable body is milder: Error stays null and only
                    // DecodeError is set.
                    error = "Texture too large";
                }
                catch (InvalidDataException e)
                {
                    decodeError = e.Message;
                }
                catch (BundleException e)
                {
                    decodeError = e.Message;
                }
                // Applies after a failed decode too: without KeepBytes, such a request ends with
                // neither bytes nor a decoded object.
                if (!_keepBytes)
                {
                    body = null;
                }
            }
            // Everything is stored under one lock together with Done, so a poll sees either a
            // running request or its complete outcome.
            lock (request._gate)
            {
                var shared = request._shared;
                shared.Done = true;
                shared.Error = error;
                shared.DecodeError = decodeError;
                shared.Body = error == null ? body : null;
                shared.Texture = texture;
                shared.Bundle = bundle;
            }
        }

        private async Task<byte[]?> FetchAsync()
        {
            var url = request.Url;
            if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            {
                // The path after the scheme is taken as written: "file:///a b" is the file "/a b".
                return await ReadFileAsync(url, url["file://".Length..]).ConfigureAwait(false);
            }
            if (url.StartsWith("jar:", StringComparison.OrdinalIgnoreCase))
            {
                var path = client.Folders.ResolveStreamingUrl(url)
                    ?? throw new TransferException($"Cannot read [{url}]: no such streaming asset");
                return await ReadFileAsync(url, path).ConfigureAwait(false);
            }
            return await DownloadAsync(url).ConfigureAwait(false);
        }

        private async Task<byte[]> ReadFileAsync(string url, string path)
        {
            // Status code and headers are left untouched for files, so they stay 0 and null.
            SetFinalUrl(url);
            if (!File.Exists(path))
            {
                throw new TransferException($"Cannot read [{url}]: no such file");
            }
            // Declared outside the try so that only a failure to open is reworded; errors while
            // reading reach RunAsync with their own message.
            FileStream opened;
            try
            {
                // A FIFO or device in place of a cached copy would hold the transfer for ever.
                opened = RegularFile.OpenRead(path);
            }
            catch (IOException e)
            {
                throw new TransferException($"Cannot read [{url}]: {e.Message}");
            }
            await using var file = opened;
            // The length at opening serves as the declared length, so a file that shrinks or grows
            // while being read ends in an error rather than a partial body.
            var length = file.Length;
            SetLength(length);
            if (length > _maxBody)
            {
                throw new TransferException("Response too large");
            }
            return await ReadBodyAsync(file, length).ConfigureAwait(false);
        }

        private async Task<byte[]> DownloadAsync(string url)
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            {
                throw new TransferException($"Invalid URL [{url}]");
            }
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            {
                throw new TransferException($"Unsupported URL scheme [{uri.Scheme}]; a request goes to http, https, file or jar URLs");
            }
            var method = request.Method;
            var withBody = true;
            // The counter holds the redirects already followed. With a limit of 2, the third
            // redirect answer arrives with the counter at 2 and is refused.
            for (var redirects = 0; ; redirects++)
            {
                // Built anew for each hop, because an HttpRequestMessage cannot be sent twice.
                using var message = Message(uri, method, withBody);
                // Returns once the headers are in, so a redirect, an error status or an excessive
                // length is handled before the body is read into memory.
                using var response = await client.Http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
                var code = (int)response.StatusCode;
                // A redirect status without a Location header falls through and is treated as the
                // final answer.
                if (IsRedirect(code) && response.Headers.Location is { } location)
                {
                    // A relative Location is resolved against the current hop, not the URL first
                    // asked for.
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                    {
                        throw new TransferException($"Redirect to [{next}] refused: only http and https are followed");
                    }
                    if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                    {
                        throw new TransferException($"Redirect from https to http refused [{next}]");
                    }
                    if (redirects == MaxRedirectsFollowed)
                    {
                        throw new TransferException($"Too many redirects (more than {MaxRedirectsFollowed}) [{next}]");
                    }
                    // 303, and 301/302 after a POST, go on as a GET without the body; 307 and 308 repeat the request as it was.
                    if (code == 303 || ((code == 301 || code == 302) && method == "POST"))
                    {
                        // Both changes last for the remaining hops: a POST answered by 303 and
                        // then 307 repeats the GET, not the POST.
                        method = "GET";
                        withBody = false;
                    }
                    uri = next;
                    continue;
                }
                // Published before the status check, so the main thread can read the code and
                // headers of a 404 as well.
                SetResponse(uri, code, Headers(response));
                if (code >= 400)
                {
                    throw new TransferException($"HTTP {code} {ReasonPhrase(response)}");
                }
                var length = response.Content.Headers.ContentLength;
                SetLength(length);
                // Without a declared length this comparison is false, and ReadBodyAsync checks the
                // limit as bytes arrive.
                if (length > _maxBody)
                {
                    throw new TransferException("Response too large");
                }
                await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
                return await ReadBodyAsync(stream, length).ConfigureAwait(false);
            }
        }

        private const int MaxRedirectsFollowed = WebClient.MaxRedirects;

        private HttpRequestMessage Message(Uri uri, string method, bool withBody)
        {
            var message = new HttpRequestMessage(method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
            if (method == "POST" && withBody)
            {
                if (request._form != null)
                {
                    message.Content = new FormUrlEncodedContent(request._form);
                }
                else if (request._body != null)
                {
                    message.Content = new ByteArrayContent(request._body);
                    if (!string.IsNullOrEmpty(request._contentType))
                    {
                        message.Content.Headers.TryAddWithoutValidation("Content-Type", request._contentType);
                    }
                }
            }
            foreach (var (name, value) in request._requestHeaders)
            {
                // Returns false for names that belong to the content, such as Content-Type.
                if (!message.Headers.TryAddWithoutValidation(name, value))
                {
                    // Content headers (Content-Type, ...) belong to the body; without one there is nowhere to send them.
                    if (message.Content != null)
                    {
                        // Removing first makes the last value win: a Content-Type set as a request
                        // header replaces the one given with the body.
                        message.Content.Headers.Remove(name);
                        message.Content.Headers.TryAddWithoutValidation(name, value);
                    }
                }
            }
            return message;
        }

        /// <summary>
        /// Callers must have checked a declared length against the limit, since it is allocated at
        /// once.
        /// </summary>
        private async Task<byte[]> ReadBodyAsync(Stream stream, long? length)
        {
            // The extra byte beyond the limit lets an excess be noticed. With a limit of 100 and
            // no declared length the buffer has 101 bytes: a body of 100 ends normally, while a
            // 101st byte triggers the error.
            var buffer = new byte[length ?? Math.Min(FirstBufferBytes, _maxBody + 1)];
            long received = 0;
            while (true)
            {
                // A full buffer must be dealt with before reading, because a read into zero bytes
                // returns 0 and would look like the end. A declared length of 0 comes here on the
                // first pass.
                if (received == buffer.Length)
                {
                    if (length != null)
                    {
                        // All declared bytes are in; the stream should end here.
                        var extra = new byte[1];
                        if (await stream.ReadAsync(extra, cancel).ConfigureAwait(false) == 0)
                        {
                            break;
                        }
                        throw new TransferException("Response too large");
                    }
                    // Doubles in long arithmetic, so large sizes do not overflow int, and stops at
                    // the limit plus one: with a limit of 100000, 65536 grows to 100001.
                    var grown = Math.Min(Math.Max(buffer.Length * 2L, FirstBufferBytes), _maxBody + 1);
                    if (grown <= buffer.Length)
                    {
                        throw new TransferException("Response too large");
                    }
                    Array.Resize(ref buffer, (int)grown);
                }
                var n = await stream.ReadAsync(buffer.AsMemory((int)received, (int)Math.Min(buffer.Length - received, ReadChunkBytes)), cancel).ConfigureAwait(false);
                if (n == 0)
                {
                    // Only a declared length can reveal a body cut short; without one, the end of
                    // the stream is the end of the body.
                    if (length != null && received < length)
                    {
                        throw new TransferException($"The response ended after {received} of {length} bytes");
                    }
                    break;
                }
                received += n;
                if (received > _maxBody)
                {
                    throw new TransferException("Response too large");
                }
                SetBytes(received);
            }
            // The array's length is the body's length for whoever uses it, so unused space is
            // trimmed by copying.
            return received == buffer.Length ? buffer : buffer.AsSpan(0, (int)received).ToArray();
        }

        private static bool IsRedirect(int code) => code is 301 or 302 or 303 or 307 or 308;

        /// <summary>
        /// Falls back to the enum's text, which is the bare number for a code without a name.
        /// </summary>
        private static string ReasonPhrase(HttpResponseMessage response) =>
            !string.IsNullOrEmpty(response.ReasonPhrase) ? response.ReasonPhrase : response.StatusCode.ToString();

        /// <summary>
        /// Lists the response's own headers before the content's, such as Content-Length. The list
        /// is not changed after it is handed over, so the main thread can read it without the gate.
        /// </summary>
        private static List<KeyValuePair<string, string>> Headers(HttpResponseMessage response)
        {
            var list = new List<KeyValuePair<string, string>>();
            Add(list, response.Headers.NonValidated);
            Add(list, response.Content.Headers.NonValidated);
            return list;
        }

        private static void Add(List<KeyValuePair<string, string>> list, HttpHeadersNonValidated headers)
        {
            foreach (var (name, values) in headers)
            {
                list.Add(new KeyValuePair<string, string>(name, values.Count == 1 ? values.ToString() : string.Join(", ", values)));
            }
        }

        private void SetFinalUrl(string url)
        {
            lock (request._gate)
            {
                request._shared.FinalUrl = url;
            }
        }

        /// <summary>
        /// Stored together because Publish takes the final URL as soon as it sees headers.
        /// </summary>
        private void SetResponse(Uri uri, int code, List<KeyValuePair<string, string>> headers)
        {
            lock (request._gate)
            {
                request._shared.Code = code;
                request._shared.Headers = headers;
                request._shared.FinalUrl = uri.ToString();
            }
        }

        private void SetLength(long? length)
        {
            lock (request._gate)
            {
                request._shared.ContentLength = length;
            }
        }

        /// <summary>
        /// Takes the running total, not an increment.
        /// </summary>
        private void SetBytes(long received)
        {
            lock (request._gate)
            {
                request._shared.Bytes = received;
            }
        }
    }

    /// <summary>The picture's name: the last segment of the URL's path, without its extension.</summary>
    private static string PictureName(string url) => Path.GetFileNameWithoutExtension(LastSegment(url));

    /// <summary>The bundle's name: the last segment of the URL's path.</summary>
    private static string BundleName(string url)
    {
        var last = LastSegment(url);
        // A URL ending in a slash has an empty last segment, so the whole URL becomes the name.
        return last.Length == 0 ? url : last;
    }

    private static string LastSegment(string url)
    {
        // Query and fragment are cut first, so a slash inside them does not count:
        // "a/pic.png?from=b/c" gives "pic.png", not "c".
        var end = url.IndexOfAny(['?', '#']);
        var path = end >= 0 ? url[..end] : url;
        var slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    /// <summary>A transfer that ends with an error of its own wording.</summary>
    private sealed class TransferException(string message) : Exception(message);
}
