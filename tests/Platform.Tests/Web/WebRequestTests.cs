/*
 * Exercises web requests end to end against a scripted HTTP server, with a headless host whose
 * frames publish the results. A typical test maps replies to paths, builds a request, passes it to
 * Run and then checks the error, the code and the body. Tests that look at a request in mid-flight
 * call Send themselves and step frames as they need. xUnit builds a new instance of the class for
 * each test case, so the server, the host and any limits changed on Engine.Web start fresh.
 */
using System.Text;
using TestKit.Pictures;
using TestKit.Web;

namespace Platform.Tests.Web;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because several tests wait on real time.
/// </summary>
[Collection(Platform.Tests.Web.HeavyTestsCollection.Name)]
public sealed class WebRequestTests : IDisposable
{
    private readonly ScriptedHttpServer _server = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The host goes first, so that a request still running does not lose its server before its
        // client is shut down.
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Hands the host to RealTime.RunUntil, because IsDone moves only when a frame polls. It
    /// asserts that the request ended, not that it succeeded, so callers check Error themselves.
    /// </summary>
    private WebRequest Run(WebRequest request, double timeout = 15)
    {
        request.Send(_host.Engine.Web);
        Assert.True(RealTime.RunUntil(_host, () => request.IsDone, timeout), "the request did not end in time");
        return request;
    }

    [Fact]
    public void AGetGivesStatusHeadersInOrderAndTheBody()
    {
        _server.Map("/a.txt", ScriptedReply.Ok("hello").Header("X-First", "1").Header("Cache-Control", "max-age=60").Header("X-Last", "z"));

        var request = Run(WebRequest.Get(_server.Url("/a.txt")));

        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("hello", request.Text);
        Assert.Equal(5, request.DownloadedBytes);
        Assert.Equal(1f, request.Progress);
        var names = request.ResponseHeaders!.Select(h => h.Key).ToList();
        // Only the relative order is compared, so headers the server adds between these three do
        // not matter.
        Assert.True(names.IndexOf("X-First") < names.IndexOf("Cache-Control") && names.IndexOf("Cache-Control") < names.IndexOf("X-Last"), string.Join(",", names));
        // The name is asked for in lower case although it was sent as Cache-Control: the lookup
        // must ignore case.
        Assert.Equal("max-age=60", request.GetResponseHeader("cache-control"));
    }

    [Fact]
    public void ResultsAppearOnlyWhenAFramePollsThem()
    {
        _server.Map("/quick", ScriptedReply.Ok("x"));
        var request = WebRequest.Get(_server.Url("/quick"));
        request.Send(_host.Engine.Web);

        // Whatever the worker has done meanwhile, the main thread's view moves only at a frame.
        Thread.Sleep(300);
        // The sleep gives the worker time to fetch the whole reply, so a result showing here would
        // mean it was published outside a frame.
        Assert.False(request.IsDone);
        Assert.Equal(0, request.ResponseCode);
        // One frame is enough to publish the code, the body and the end, and to take the request
        // off the running list.
        _host.StepFrame();
        Assert.True(request.IsDone);
        Assert.Equal("x", request.Text);
        Assert.Equal(0, _host.Engine.Web.RunningCount);
    }

    [Fact]
    public void HeadersAndCodeArriveBeforeAStalledBody()
    {
        // The headers go out at once and the four bytes of "late" are held back, which opens a
        // window where the code and the length are known but no body has come.
        _server.Map("/slow", ScriptedReply.Ok("late").StallAfterHeaders(TimeSpan.FromSeconds(3)));
        var request = WebRequest.Get(_server.Url("/slow"));
        request.Send(_host.Engine.Web);

        // ResponseCode is 0 until the headers have been published, so any other value marks their
        // arrival.
        Assert.True(RealTime.RunUntil(_host, () => request.ResponseCode != 0, 5));
        Assert.False(request.IsDone);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(4, request.ContentLength);
        Assert.Equal(0, request.DownloadedBytes);
        // An abort ends the request like a failure: frames run until IsDone, Error says why, and
        // no partial body is handed out.
        request.Abort();
        Assert.True(RealTime.RunUntil(_host, () => request.IsDone, 5));
        Assert.Equal("Request aborted", request.Error);
        Assert.Null(request.Bytes);
    }

    /// <summary>
    /// The error text joins the status code and its reason phrase. ResponseCode stays readable
    /// after the failure, but the server's error page is withheld so that callers cannot take it
    /// for content.
    /// </summary>
    [Theory]
    [InlineData(404, "HTTP 404 Not Found")]
    [InlineData(500, "HTTP 500 Internal Server Error")]
    public void AnErrorStatusIsAFailureWithNoBody(int status, string error)
    {
        _server.Map("/e", ScriptedReply.WithStatus(status, "<html>error page</html>"));

        var request = Run(WebRequest.Get(_server.Url("/e")));

        Assert.Equal(error, request.Error);
        Assert.Equal(status, request.ResponseCode);
        Assert.Null(request.Bytes);
        Assert.Null(request.Text);
    }

    [Fact]
    public void RedirectsAreFollowedToTheFinalAnswer()
    {
        // The first redirect gives a relative location and the second an absolute one, so both
        // forms have to be resolved on the way to the answer.
        _server.Map("/old", ScriptedReply.Redirect(302, "/mid"));
        _server.Map("/mid", ScriptedReply.Redirect(301, _server.Url("/new")));
        _server.Map("/new", ScriptedReply.Ok("moved"));

        var request = Run(WebRequest.Get(_server.Url("/old")));

        Assert.Null(request.Error);
        Assert.Equal("moved", request.Text);
        Assert.Equal(_server.Url("/new"), request.FinalUrl);
    }

    [Fact]
    public void ARedirectLoopEndsAfterTenRedirects()
    {
        _server.Map("/loop", ScriptedReply.Redirect(302, "/loop"));

        var request = Run(WebRequest.Get(_server.Url("/loop")));

        Assert.StartsWith("Too many redirects", request.Error);
        // The first request and each followed redirect hit the same path, hence the 1: a limit of
        // 10 gives 11 hits.
        Assert.Equal(1 + WebClient.MaxRedirects, _server.Hits("/loop"));
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/x")]
    public void RedirectsLeaveOnlyForHttp(string location)
    {
        _server.Map("/away", ScriptedReply.Redirect(302, location));

        var request = Run(WebRequest.Get(_server.Url("/away")));

        Assert.StartsWith("Redirect to [", request.Error);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public void APostRedirectedBy303GoesOnAsAGet()
    {
        _server.Map("/form", ScriptedReply.Redirect(303, "/done"));
        _server.Map("/done", ScriptedReply.Ok("ok"));

        Run(WebRequest.PostForm(_server.Url("/form"), [new("a", "1")]));

        Assert.Equal(["POST", "GET"], _server.Requests.Select(r => r.Method));
        // Index 1 is the request that followed the redirect; the form must not be sent along with
        // the GET.
        Assert.Empty(_server.Requests[1].Body);
    }

    [Fact]
    public void ARefusedPortIsAnError()
    {
        var request = Run(WebRequest.Get("http://127.0.0.1:" + ScriptedHttpServer.UnusedPort() + "/x"));

        // The rest of the message may differ between systems, so only the word "refused" is looked
        // for. The code stays 0 because no server ever answered.
        Assert.NotNull(request.Error);
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(0, request.ResponseCode);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyPastTheLimitIsTooLarge(bool chunked)
    {
        // The body is one byte over the limit. A chunked reply carries no Content-Length, so there
        // the excess can be found only by counting bytes as they arrive.
        _host.Engine.Web.Limits.MaxBodyBytes = 1000;
        var reply = ScriptedReply.Ok(new byte[1001]);
        reply.Chunked = chunked;
        _server.Map("/big", reply.Drip(100, TimeSpan.Zero));

        var request = Run(WebRequest.Get(_server.Url("/big")));

        Assert.Equal("Response too large", request.Error);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public void ABodyAtTheLimitIsWhole()
    {
        // The limit is inclusive: exactly 1000 bytes pass, where 1001 fail in the test above.
        _host.Engine.Web.Limits.MaxBodyBytes = 1000;
        var reply = ScriptedReply.Ok(new byte[1000]);
        // With no declared length the client cannot compare sizes up front and has to take the end
        // of the stream as the end of the body.
        reply.DeclareLength = false;
        _server.Map("/edge", reply.Drip(300, TimeSpan.Zero));

        var request = Run(WebRequest.Get(_server.Url("/edge")));

        Assert.Null(request.Error);
        Assert.Equal(1000, request.Bytes!.Length);
    }

    [Fact]
    public void ABodyCutShortOfItsLengthIsAnError()
    {
        var reply = ScriptedReply.Ok(new byte[2000]);
        // The reply promises 2000 bytes and closes after 700. The short body must surface as an
        // error rather than as a complete download.
        reply.CloseAfterBytes = 700;
        _server.Map("/cut", reply);

        var request = Run(WebRequest.Get(_server.Url("/cut")));

        Assert.NotNull(request.Error);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public void FormFieldsRawBodiesAndHeadersArriveAsSent()
    {
        _server.Map("/in", ScriptedReply.Ok("ok"));
        var form = WebRequest.PostForm(_server.Url("/in"), [new("name", "Zoë & co"), new("score", "10"), new("empty", "")]);
        form.SetRequestHeader("X-Token", "abc");
        Run(form);
        var json = WebRequest.Post(_server.Url("/in"), "{\"a\":[1,2]}", "application/json");
        json.SetRequestHeader("X-Order", "2");
        Run(json);

        // Run waits for each request to end before the next is sent, so the server's list holds
        // the form first and the JSON second.
        var (first, second) = (_server.Requests[0], _server.Requests[1]);
        Assert.Equal("POST", first.Method);
        // Form encoding works on UTF-8 bytes: ë becomes %C3%AB, a space becomes + and & becomes
        // %26, so that it cannot split the field. An empty value keeps its name and equals sign.
        Assert.Equal("name=Zo%C3%AB+%26+co&score=10&empty=", first.BodyText);
        // A prefix check leaves room for a charset parameter after the media type.
        Assert.StartsWith("application/x-www-form-urlencoded", first.Header("Content-Type"));
        Assert.Equal("abc", first.Header("X-Token"));
        Assert.Equal("{\"a\":[1,2]}", second.BodyText);
        Assert.Equal("application/json", second.Header("Content-Type"));
        Assert.Equal("2", second.Header("X-Order"));
    }

    [Fact]
    public void FileAndStreamingAssetUrlsReadLocalFiles()
    {
        var engine = _host.Engine;
        var file = Path.Combine(Path.GetTempPath(), "web-file-" + Guid.NewGuid().ToString("N") + " a.txt");
        File.WriteAllText(file, "from disk");
        Directory.CreateDirectory(engine.Folders.StreamingAssetsPath);
        var packaged = Path.Combine(engine.Folders.StreamingAssetsPath, "web-test-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(packaged, "from the package");
        try
        {
            var local = Run(WebRequest.Get("file://" + file));
            var jar = Run(WebRequest.Get(engine.Folders.StreamingUrlPrefix + Path.GetFileName(packaged)));
            var escape = Run(WebRequest.Get(engine.Folders.StreamingUrlPrefix + "../" + Path.GetFileName(packaged)));
            var missing = Run(WebRequest.Get("file://" + file + ".missing"));

            Assert.Equal("from disk", local.Text);
            // No HTTP exchange took place, so there are no headers: null, not an empty list.
            Assert.Null(local.ResponseHeaders);
            Assert.Equal("from the package", jar.Text);
            Assert.StartsWith("Cannot read", escape.Error);
            Assert.StartsWith("Cannot read", missing.Error);
        }
        finally
        {
            File.Delete(file);
            File.Delete(packaged);
        }
    }

    [Fact]
    public void PicturesAreDecodedWithinTheSizeLimit()
    {
        // 48 bytes counting up in fives end at 235, so none wraps and all differ; a swapped
        // channel or row would show.
        var pixels = Enumerable.Range(0, 4 * 3 * 4).Select(i => (byte)(i * 5)).ToArray();
        _server.Map("/p.png", ScriptedReply.Ok(PngWriter.Write(4, 3, pixels)));
        // 65 pixels is one past the side limit of 64 set below.
        _server.Map("/wide.png", ScriptedReply.Ok(PngWriter.Write(65, 1, new byte[65 * 4])));
        _server.Map("/page.png", ScriptedReply.Ok("<html>login</html>"));
        _host.Engine.Web.Limits.MaxTextureSide = 64;

        var good = Texture(_server.Url("/p.png"));
        var wide = Texture(_server.Url("/wide.png"));
        var page = Texture(_server.Url("/page.png"));

        Assert.Null(good.Error);
        Assert.Equal((4, 3), (good.Texture!.Width, good.Texture.Height));
        Assert.Equal(pixels, good.Texture.Pixels);
        Assert.Equal("p", good.Texture.Name);
        // The raw download is dropped after decoding unless KeepBytes is set, as the bundle test
        // does.
        Assert.Null(good.Bytes);
        Assert.Equal("Texture too large", wide.Error);
        // The HTML page downloaded well, so Error stays null; that it is no picture is reported
        // apart, in DecodeError. Callers have to check both.
        Assert.Null(page.Error);
        Assert.Null(page.Texture);
        Assert.NotNull(page.DecodeError);
    }

    private WebRequest Texture(string url)
    {
        // ResponseKind has to be set before Run sends the request, since a sent request refuses
        // setup.
        var request = WebRequest.Get(url);
        request.ResponseKind = WebResponseKind.Texture;
        return Run(request);
    }

    [Fact]
    public void BundlesAreReadOffTheMainThread()
    {
        _host.Engine.Components.Register<Scenes.Probe>();
        var bytes = new SceneBundleWriter()
            .AddScene("Lvl 9", Encoding.UTF8.GetBytes("{ \"scene\": \"Lvl 9\", \"objects\": [ { \"name\": \"P\", \"components\": [ { \"type\": \"Probe\" } ] } ] }"))
            .ToBytes();
        _server.Map("/lvl.assetbundle", ScriptedReply.Ok(bytes));
        _server.Map("/bad.assetbundle", ScriptedReply.Ok("<html/>"));

        var good = WebRequest.Get(_server.Url("/lvl.assetbundle"));
        good.ResponseKind = WebResponseKind.Bundle;
        // Asks for the raw bytes beside the decoded bundle, to compare them with what was served.
        good.KeepBytes = true;
        var bad = WebRequest.Get(_server.Url("/bad.assetbundle"));
        bad.ResponseKind = WebResponseKind.Bundle;
        Run(good);
        Run(bad);

        Assert.Equal(["Lvl 9"], good.Bundle!.SceneNames);
        // A bundle's name keeps the file extension, whereas the texture from p.png is named just
        // "p".
        Assert.Equal("lvl.assetbundle", good.Bundle.Name);
        Assert.Equal(bytes, good.Bytes);
        Assert.Null(bad.Bundle);
        Assert.Null(bad.Bytes);
        Assert.StartsWith("Bundle [bad.assetbundle] is unreadable", bad.DecodeError);
    }

    [Fact]
    public void SettingUpASentRequestFailsEarly()
    {
        _server.Map("/x", ScriptedReply.Ok("x"));
        var request = WebRequest.Get(_server.Url("/x"));
        request.Send(_host.Engine.Web);

        // No frame has run since Send, so the refusals come from the sending itself and not from a
        // finished request.
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("A", "b"));
        Assert.Throws<InvalidOperationException>(() => request.Send(_host.Engine.Web));
        Assert.Throws<InvalidOperationException>(() => request.ResponseKind = WebResponseKind.Texture);
        // Lets the request end before Dispose takes the host and the server away.
        RealTime.RunUntil(_host, () => request.IsDone);
    }

    [Fact]
    public void PollingRunningRequestsAllocatesNothing()
    {
        // The stall keeps all four requests running, with headers in and no body, while the polls
        // are measured.
        _server.Map("/hang", ScriptedReply.Ok("x").StallAfterHeaders(TimeSpan.FromSeconds(10)));
        var requests = Enumerable.Range(0, 4).Select(_ => WebRequest.Get(_server.Url("/hang"))).ToList();
        foreach (var request in requests)
        {
            request.Send(_host.Engine.Web);
        }
        Assert.True(RealTime.RunUntil(_host, () => requests.All(r => r.ResponseCode == 200), 5));
        var web = _host.Engine.Web;
        // One poll outside the measurement takes any first-call costs and any news still waiting.
        web.Poll();

        // The counter covers this thread only, so what the workers allocate does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            web.Poll();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Aborting spares the test the ten-second stall.
        requests.ForEach(r => r.Abort());
        RealTime.RunUntil(_host, () => requests.All(r => r.IsDone), 5);
    }
}
