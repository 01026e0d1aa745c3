/*
 * Feeds generated HTTP answers, many of them malformed, to the web client through a loopback
 * server. StatusLines, HeaderLines and Bodies supply the parts, Answers joins them and passes the
 * bytes through Damage, or yields plain random bytes. The test maps each answer to its own path,
 * sends a request and steps the host until it is done. It accepts a valid status code or a
 * non-empty error, but not a request that hangs.
 */
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using TestKit.Web;

namespace Platform.Tests.Web;

/// <summary>Any bytes a server may answer with, through a loopback server: the request always ends, with a response or a clear error.</summary>
[Collection(Platform.Tests.Web.HeavyTestsCollection.Name)]
public sealed class HttpResponsePropertyTests : IDisposable
{
    private readonly ScriptedHttpServer _server = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The host goes first, so the client is gone before the server it talks to.
        _host.Dispose();
        _server.Dispose();
    }

    private static readonly Gen<string> HeaderLines = Gen.Elements(
        "Content-Length: 5", "Content-Length: -1", "Content-Length: 99999999999999999999", "Content-Length: 3, 4",
        "Transfer-Encoding: chunked", "Transfer-Encoding: gzip", "Content-Encoding: gzip", "Date: Sun, 06 Nov 1994 08:49:37 GMT",
        "Date: garbage", "Cache-Control: max-age=-5", "ETag: \"x\\\"y\"", "Location: /a", "Location: ftp://x", "X-Null: a\0b",
        "no colon here", ": empty name", "Set-Cookie: a=b", "Content-Type: text/plain; charset=nope", "X-Long: " + new string('a', 9000));

    /// <summary>
    /// Static fields initialise in textual order and Answers reads this one while it is being
    /// built, so it must stay above Answers.
    /// </summary>
    private static readonly Gen<string> StatusLines = Gen.Elements(
        "HTTP/1.1 200 OK", "HTTP/1.1 206 Partial", "HTTP/1.1 301 Moved", "HTTP/1.1 404 Not Found", "HTTP/1.1 500 Oops",
        "HTTP/1.1 999 Odd", "HTTP/1.1 -1 Bad", "HTTP/1.0 200 OK", "HTTP/2 200", "HTTP/1.1 OK", "ICY 200 OK", "", "HTTP/1.1 100 Continue");

    /// <summary>
    /// Includes a proper chunked body, a chunk size that is not hex, and one far larger than the
    /// data that follows.
    /// </summary>
    private static readonly Gen<string> Bodies = Gen.Elements(
        "", "hello", "5\r\nhello\r\n0\r\n\r\n", "zz\r\nbad chunk\r\n", "ffffffff\r\nx", "\u00e9\u00e8", "{\"a\":1}");

    /// <summary>Formed answers made wrong in parts, cut short or damaged byte by byte, and plain noise.</summary>
    private static readonly Gen<byte[]> Answers = Gen.OneOf(
        from status in StatusLines
        from headers in HeaderLines.ListOf().Select(l => l.Take(6).ToList())
        from body in Bodies
        from cut in Gen.Choose(-1, 400)
        from flips in Gen.Zip(Gen.Choose(0, 4000), Gen.Choose(0, 255)).ListOf().Select(l => l.Take(3).ToList())
        select Damage(Encoding.Latin1.GetBytes(status + "\r\n" + string.Join("\r\n", headers) + "\r\n\r\n" + body), cut, flips),
        ArbMap.Default.GeneratorFor<byte[]>());

    private static byte[] Damage(byte[] bytes, int cut, List<(int At, int Value)> flips)
    {
        // The modulo brings any position into range, so 4000 in 300 bytes hits byte 100; the
        // length check avoids dividing by zero.
        foreach (var (at, value) in flips)
        {
            if (bytes.Length > 0)
            {
                bytes[at % bytes.Length] = (byte)value;
            }
        }
        // Cutting comes last, so a changed byte may be lost with the tail. A cut of -1, or one
        // past the end, keeps everything.
        return cut >= 0 && cut < bytes.Length ? bytes[..cut] : bytes;
    }

    [Fact]
    public void AnyAnswerEndsTheRequestWithAResponseOrAClearError()
    {
        var n = 0;
        PropertyRuns.Check(Prop.ForAll(Answers.ToArbitrary(), answer =>
        {
            // A new path for each run keeps one answer from being served for another.
            var path = "/r" + n++;
            _server.Map(path, new ScriptedReply { Raw = answer });
            using var request = WebRequest.Get(_server.Url(path));
            request.Send(_host.Engine.Web);
            if (!RealTime.RunUntil(_host, () => request.IsDone, 20))
            {
                return false.Label("the request never ended");
            }
            var answered = request.Error == null;
            // A null Error means a response arrived, so its code must lie in 100 to 999.
            return (answered ? request.ResponseCode is >= 100 and <= 999 : request.Error!.Length > 0)
                .Label("code " + request.ResponseCode + ", error [" + request.Error + "]");
        }));
        // Once the runs are over, no request may still count as running.
        Assert.Equal(0, _host.Engine.Web.RunningCount);
    }
}
