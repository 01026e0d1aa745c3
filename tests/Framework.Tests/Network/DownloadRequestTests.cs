/*
 * Checks one download request at a time: whether its answer comes from the cached copy, the
 * packaged copy or the network, what is then cached, and how failures, retries and time-outs end.
 * Small helpers place body and header info files on disk before the request is made. Most tests
 * hand the request to the scope's Run and read the counted outcome; those that care about single
 * frames or callbacks call download and step the host themselves. Log messages serve as evidence
 * for branches that leave no other trace. The remaining tests cover parsing of URLs, status lines
 * and cache lifetimes.
 */
using System.Text;
using TestKit.Pictures;
using TestKit.Web;
using VelmoEngine;

namespace Framework.Tests.Network;

[Collection(StaticStateCollection.Name)]
public sealed class DownloadRequestTests : IDisposable
{
    private readonly NetScope _net = new();

    public void Dispose() => _net.Dispose();

    /// <summary>
    /// Puts a copy where packaged files are looked up. The header info belongs beside the body,
    /// under the same name plus a suffix; null leaves it out.
    /// </summary>
    private void Packaged(string url, string body, string? header)
    {
        File.WriteAllText(_net.StreamingPath(url), body);
        if (header != null)
        {
            File.WriteAllText(_net.StreamingPath(url) + DownloadRequest.HEADER_INFO_SUFFIX, header);
        }
    }

    /// <summary>
    /// Puts a copy where earlier downloads are kept. The folder is created first because writing
    /// into a missing one throws.
    /// </summary>
    private void Cached(string url, byte[] body, string? header)
    {
        Directory.CreateDirectory(_net.DataFolder);
        File.WriteAllBytes(_net.CachePath(url), body);
        if (header != null)
        {
            File.WriteAllText(_net.HeaderPath(url), header);
        }
    }

    /// <summary>
    /// The date is fixed at T0, so the cache control value alone decides freshness: "max-age=600"
    /// gives a copy the tests find in date, "max-age=0" a stale one. Null leaves the directive out.
    /// </summary>
    private static string Header(string? cacheControl) => HeaderInfoText.Write(
        cacheControl == null
            ? [new("Date", HttpDate.Format(NetScope.T0))]
            : [new("Date", HttpDate.Format(NetScope.T0)), new("Cache-Control", cacheControl)]);

    [Fact]
    public void APackagedCopyIsReadThroughItsStreamingUrl()
    {
        // The server could answer with another body, so the text received and the zero hits both
        // show that the packaged copy was used.
        _net.Server.Map("/p.txt", ScriptedReply.Ok("remote"));
        var url = _net.Server.Url("/p.txt");
        Packaged(url, "packaged", Header("max-age=600"));
        var request = _net.Request("/p.txt");

        var outcome = _net.Run(request);

        Assert.Equal(1, outcome.Successes);
        Assert.Equal(DownloadLocation.LOCAL_STREAMING, request._pDownloadLocation);
        Assert.Equal("packaged", request._pResponseString);
        Assert.True(request.hasLocalStreamingFile);
        Assert.True(request.hasLocalStreamingHeaderFile);
        Assert.Equal(0, _net.Server.Hits("/p.txt"));
        Assert.True(_net.Log.Contains("DownloadRequest: Downloading from Local file path [" + _net.Engine.Folders.StreamingUrlPrefix + request.fileName + "]"));
    }

    [Fact]
    public void AStalePackagedCopyGivesWayToTheNetworkAndTheAnswerIsCached()
    {
        _net.Server.Map("/s.txt", NetScope.Dated("remote", "max-age=600"));
        var url = _net.Server.Url("/s.txt");
        // Packaged a day before the network's answer, with no lifetime.
        Packaged(url, "packaged", HeaderInfoText.Write([new("Date", HttpDate.Format(NetScope.T0.AddDays(-1))), new("Cache-Control", "max-age=0")]));
        var request = _net.Request("/s.txt");

        _net.Run(request);
        // Made after the first request has cached its answer. It reads "remote" from the
        // persistent location, and the server's count stays at 1.
        var next = _net.Request("/s.txt");
        _net.Run(next);

        // The answer's own date and lifetime replace those of the packaged copy.
        Assert.Equal(TimeSpan.FromSeconds(600), request._pCacheTimeout);
        Assert.True(request._pIsCacheInDate);

        Assert.Equal(("remote", DownloadLocation.REMOTE), (request._pResponseString, request._pDownloadLocation));
        Assert.True(_net.Log.Contains("DownloadRequest: Streaming assets copy was out of date. Checking persistant location"));
        Assert.Equal(("remote", DownloadLocation.LOCAL_PERSISTANT), (next._pResponseString, next._pDownloadLocation));
        Assert.Equal(1, _net.Server.Hits("/s.txt"));
    }

    /// <summary>
    /// Both copies are in date and differ in their text, so the order of lookup alone decides which
    /// is read.
    /// </summary>
    [Fact]
    public void ACachedCopyComesBeforeThePackagedOne()
    {
        var url = _net.Server.Url("/c.txt");
        Packaged(url, "packaged", Header("max-age=600"));
        Cached(url, "cached"u8.ToArray(), Header("max-age=600"));
        var request = _net.Request("/c.txt");

        _net.Run(request);

        Assert.Equal(("cached", DownloadLocation.LOCAL_PERSISTANT), (request._pResponseString, request._pDownloadLocation));
    }

    [Fact]
    public void ALocalOnlyRequestFailsWithAFailedStatusWhenItsCopyIsStaleOrMissing()
    {
        var url = _net.Server.Url("/l.txt");
        Cached(url, "old"u8.ToArray(), Header("max-age=0"));
        // This copy exists but has no lifetime left, while the next request finds no file at all.
        // Both must end as FAILED through one failure callback, without turning to the network.
        var stale = new DownloadRequest_LocalOnly { requestUrl = url, doDebug = true };
        var missing = new DownloadRequest_LocalOnly { requestUrl = _net.Server.Url("/none.txt"), doDebug = true };

        var staleOutcome = _net.Run(stale);
        var missingOutcome = _net.Run(missing);

        Assert.Equal((0, 1), (staleOutcome.Successes, staleOutcome.Failures));
        Assert.Equal(DownloadStatus.FAILED, stale._pCurrentStatus);
        Assert.Equal((0, 1), (missingOutcome.Successes, missingOutcome.Failures));
        Assert.Equal(DownloadStatus.FAILED, missing._pCurrentStatus);
        Assert.True(_net.Log.Contains("DownloadRequest: Unable to download local file."));
        Assert.Empty(_net.Server.Requests);
        // Each reports the last place it looked.
        Assert.Equal(DownloadLocation.LOCAL_PERSISTANT, stale._pDownloadLocation);
        Assert.Equal(DownloadLocation.LOCAL_STREAMING, missing._pDownloadLocation);
        Assert.False(missing.hasLocalStreamingFile);
        Assert.False(missing.hasLocalFile);
    }

    [Fact]
    public void ACachedCopyThatCannotBeReadIsFetchedAnew()
    {
        // Dated takes a text body, so the first part is replaced with picture bytes. The 36 bytes
        // are 3 x 3 pixels of 4 bytes each.
        _net.Server.Map("/pic.png", NetScope.Dated("", "max-age=600").Also(r => r.Parts[0] = (TimeSpan.Zero, PngWriter.Write(3, 3, new byte[36]))));
        var url = _net.Server.Url("/pic.png");
        // In date but no picture: freshness lets the copy be read, and decoding then rejects it.
        // The request goes on to the network instead of failing.
        Cached(url, "<html>captive portal</html>"u8.ToArray(), Header("max-age=600"));
        var request = _net.Request("/pic.png");

        var outcome = _net.Run(request);

        Assert.Equal(1, outcome.Successes);
        Assert.Equal(3, request._pResponseTexture!.Width);
        Assert.Equal(DownloadLocation.REMOTE, request._pDownloadLocation);
        Assert.True(_net.Log.Contains("DownloadRequest: Download is not a valid texture"));
        // The fetched bytes have replaced the unreadable copy, so a later request will not meet it
        // again.
        Assert.True(PngWriter.Write(3, 3, new byte[36]).AsSpan().SequenceEqual(File.ReadAllBytes(_net.CachePath(url))));
    }

    [Fact]
    public void ABodyThatIsNotABundleFailsAndIsNotCached()
    {
        _net.Server.Map("/lvl.assetbundle", NetScope.Dated("<html>login</html>", null));
        var request = _net.Request("/lvl.assetbundle");
        request.SetAssetType(EDownloadAssetType.ASSET_BUNDLE);

        var outcome = _net.Run(request);

        Assert.Equal(1, outcome.Failures);
        // The first attempt plus three retries.
        Assert.Equal(4, _net.Server.Hits("/lvl.assetbundle"));
        Assert.Null(request._pAssetBundle);
        Assert.False(File.Exists(_net.CachePath(request.requestUrl)));
        Assert.True(_net.Log.Contains("DownloadRequest: Download is not a valid asset bundle"));
        // Each attempt is refused for the same reason, which is logged once.
        Assert.Single(_net.Log.At(LogLevel.Error), m => m.Contains("Bundle [lvl.assetbundle] is unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void AFolderThatCannotBeMadeIsAFatalErrorWithoutRetry()
    {
        _net.Server.Map("/w.txt", NetScope.Dated("w", null));
        // A plain file in the middle of the path makes creating the folder below it fail.
        var blocker = Path.Combine(_net.StreamingFolder, "a-file");
        File.WriteAllText(blocker, "not a folder");
        var request = _net.Request<DownloadRequest_RemoteWCaching>("/w.txt");
        request.dataPath = blocker + "/sub/";

        var outcome = _net.Run(request);

        Assert.Equal(1, outcome.Failures);
        // Trouble on the local disk ends in ERROR, not FAILED, and is not retried: the server is
        // asked once, against four times for an unreadable bundle.
        Assert.Equal(DownloadStatus.ERROR, request._pCurrentStatus);
        Assert.True(request._pHasEncounteredFatalError);
        Assert.Equal(1, _net.Server.Hits("/w.txt"));
        Assert.True(_net.Log.Contains("[DownloadRequest] Failed to Create directory, EXEPTION: ", LogLevel.Error));
    }

    [Fact]
    public void AHeaderInfoFileThatCannotBeWrittenTakesTheBodyWithIt()
    {
        _net.Server.Map("/h.txt", NetScope.Dated("body", "max-age=60"));
        var request = _net.Request<DownloadRequest_RemoteWCaching>("/h.txt");
        // A folder with the name of the header info file makes writing that file fail, while the
        // body can still be written beside it.
        Directory.CreateDirectory(_net.HeaderPath(request.requestUrl));

        _net.Run(request);

        Assert.Equal(DownloadStatus.ERROR, request._pCurrentStatus);
        // Body and header info are kept together or not at all; a body left alone would have lost
        // its date and lifetime.
        Assert.False(File.Exists(_net.CachePath(request.requestUrl)));
        Assert.True(_net.Log.Contains("[DownloadRequest] Failed to write header info to file! Error [", LogLevel.Error));
    }

    [Fact]
    public void AResultHandlerRunsOnceOnSuccessAndOnFailure()
    {
        _net.Server.Map("/ok", ScriptedReply.Ok("ok"));
        _net.Server.Map("/bad", ScriptedReply.WithStatus(404));
        var calls = new List<string>();
        var ok = Queued(_net.Request<DownloadRequest_RemoteOnly>("/ok"));
        // Without retries the 404 is final at once, so the failure handler does not have to wait
        // for further attempts.
        var bad = Queued(new DownloadRequest_RemoteOnly { requestUrl = _net.Server.Url("/bad"), maxAttempts = 0 });
        ok._pOnResult += () => calls.Add("ok");
        bad._pOnResult += () => calls.Add("bad");

        ok.Send();
        bad.Send();
        RealTime.RunUntil(_net.Host, () => calls.Count == 2);
        // Further frames give a handler that runs twice the chance to show up in the list.
        _net.Host.StepFrames(10);

        // Sorted because the two requests run side by side and may end in either order.
        Assert.Equal(["bad", "ok"], calls.Order());
        // Handlers can be added but not removed: the remove accessor throws, so code using the
        // interface must not unsubscribe.
        Assert.Throws<NotImplementedException>(() => ok._pOnResult -= () => { });
    }

    /// <summary>A request as the queues see it.</summary>
#pragma warning disable CA1859 // the test is of the interface the queues use
    private static IWebRequest Queued(DownloadRequest request) => request;
#pragma warning restore CA1859

    /// <summary>
    /// Header info of zero length is not a failure: the request logs it once and goes on to deliver
    /// the body. A second log entry would mean the header step had ended twice.
    /// </summary>
    [Fact]
    public void AnEmptyHeaderInfoFileEndsTheHeaderStepOnce()
    {
        var url = _net.Server.Url("/empty.txt");
        Cached(url, "kept"u8.ToArray(), "");
        var request = _net.Request<DownloadRequest_LocalOnly>("/empty.txt");

        var outcome = _net.Run(request);

        Assert.Equal((1, 0), (outcome.Successes, outcome.Failures));
        Assert.Equal("kept", request._pResponseString);
        Assert.Single(_net.Log.Entries, e => e.Message == "DownloadRequest: local header file download succeeded but was empty!");
    }

    [Fact]
    public void UrlParsingNamesTheFilesAndInfersTheType()
    {
        var parses = 0;
        var request = new DownloadRequest();
        // The handler gets the URL by reference and may rewrite it. The names below are built from
        // its result, hence "v_2" and not "v_1".
        request._pOnParseUrl += (ref string url) =>
        {
            parses++;
            url = url.Replace("v=1", "v=2", StringComparison.Ordinal);
        };

        request.requestUrl = "https://cdn.example/dir/Pic.png?v=1";
        request.requestUrl = "https://cdn.example/dir/Pic.png?v=1";
        var parsed = request.requestUrl;
        // Changing the folder moves the local path but keeps the file name, as the path check
        // below shows.
        request.dataPath = "/tmp/other/";
        // A ".png" followed by a query has not led to a type. The next request ends in ".PNG"
        // without a query and does, so letter case does not matter.
        Assert.False(_net.Log.Contains("[DownloadRequest] Asset type expected: TEXTURE"));
        _ = new DownloadRequest { requestUrl = "https://cdn.example/dir/Pic.PNG" };
        var bundle = new DownloadRequest { requestUrl = "http://h/levels/Lvl 1.bundle" };

        Assert.Equal(2, parses);
        Assert.Equal("https://cdn.example/dir/Pic.png?v=2", parsed);
        // The "://" shrinks to one underscore, and each dot, slash, question mark and equals sign
        // becomes one. Letter case stays, and so does the space in "Lvl 1".
        Assert.Equal("https_cdn_example_dir_Pic_png_v_2", request.fileName);
        Assert.Equal("/tmp/other/https_cdn_example_dir_Pic_png_v_2", request.localFilePath);
        Assert.True(_net.Log.Contains("[DownloadRequest] Asset type expected: TEXTURE"));
        // The ending ".bundle" is rewritten to ".assetbundle" before the file name is derived.
        Assert.Equal("http://h/levels/Lvl 1.assetbundle", bundle.requestUrl);
        Assert.Equal("http_h_levels_Lvl 1_assetbundle", bundle.fileName);
    }

    /// <summary>
    /// The limit counts retries and not the first try: 0 gives one hit on the server, and 1 gives
    /// two in the tests further down.
    /// </summary>
    [Fact]
    public void WithNoRetriesTheFirstFailureIsFinal()
    {
        _net.Server.Map("/once", ScriptedReply.WithStatus(500));
        var request = _net.Request<DownloadRequest_RemoteOnly>("/once");
        request.maxAttempts = 0;

        _net.Run(request);

        Assert.Equal(1, _net.Server.Hits("/once"));
        Assert.Equal(DownloadStatus.FAILED, request._pCurrentStatus);
    }

    [Fact]
    public void AStallOfExactlyTheTimeOutDoesNotTimeOutAndTheNextFrameDoes()
    {
        // A step of 0.25 is exact in binary, so four frames add up to precisely 1.0 and the
        // comparison at the limit is not blurred by rounding.
        using var net = new NetScope(step: 0.25f);
        net.Server.Map("/hang", ScriptedReply.Ok("x").StallAfterHeaders(TimeSpan.FromSeconds(60)));
        var request = net.Request<DownloadRequest_RemoteOnly>("/hang");
        request._requestTimeout = 1f;
        var polls = new List<int>();
        // Notes the attempt number at each poll, so the poll at which the time-out strikes is
        // visible as the change from 0 to 1.
        request._pOnUpdateDownload += () => polls.Add(request.numAttempts);

        request.download();
        net.Host.StepFrames(8);

        // Each poll adds a frame of 0.25 s without bytes: 1.0 s after the fourth, 1.25 s after the fifth.
        Assert.Equal([0, 0, 0, 0, 1], polls.Take(5));
    }

    [Fact]
    public void ARunningDownloadAllocatesNothingFromFrameToFrame()
    {
        _net.Server.Map("/hang", ScriptedReply.Ok("x").StallAfterHeaders(TimeSpan.FromSeconds(30)));
        // The time-out is switched off so that it cannot end the download during the measured
        // frames.
        var request = new DownloadRequest_RemoteOnly { requestUrl = _net.Server.Url("/hang"), _requestTimeout = -1f };
        var polls = 0;
        request._pOnUpdateDownload += () => polls++;
        request.download();
        // Lets the request start and be polled a few times first, so that one-time allocations
        // fall outside the measurement.
        Assert.True(RealTime.RunUntil(_net.Host, () => _net.Engine.Web.RunningCount == 1 && polls > 3, 5));
        _net.Host.StepFrames(10);

        // The counter covers this thread alone, so work done on other threads does not enter the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _net.Host.StepFrames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zero bytes would prove nothing if the download had ended meanwhile.
        Assert.Equal(DownloadStatus.DOWNLOADING, request._pCurrentStatus);
    }

    [Fact]
    public void ANegativeTimeOutNeverTimesOut()
    {
        using var net = new NetScope(step: 0.5f);
        net.Server.Map("/hang", ScriptedReply.Ok("x").StallAfterHeaders(TimeSpan.FromSeconds(60)));
        var request = net.Request<DownloadRequest_RemoteOnly>("/hang");
        request._requestTimeout = -1f;

        request.download();
        // 100 frames of 0.5 s make 50 s without bytes, still short of the 60 s stall, so the reply
        // cannot end the request either.
        net.Host.StepFrames(100);

        Assert.Equal(DownloadStatus.DOWNLOADING, request._pCurrentStatus);
        Assert.Equal(0, request.numAttempts);
        Assert.Null(request._pErrorString);
    }

    [Fact]
    public void EightByEightTexturesFailWhenAsked()
    {
        // 256 bytes are 8 x 8 pixels of 4 bytes: a valid picture, refused for its size alone
        // because the flag is set.
        _net.Server.Map("/tiny.png", ScriptedReply.Ok(PngWriter.Write(8, 8, new byte[256])));
        var request = _net.Request<DownloadRequest_RemoteWCaching>("/tiny.png");
        request.doFail8x8Textures = true;
        request.maxAttempts = 1;

        _net.Run(request);

        Assert.Equal(DownloadStatus.FAILED, request._pCurrentStatus);
        Assert.Equal(2, _net.Server.Hits("/tiny.png"));
        // The size check comes before caching, so a refused picture leaves no file even with a
        // caching request.
        Assert.False(File.Exists(_net.CachePath(request.requestUrl)));
        Assert.True(_net.Log.Contains("DownloadRequest: Download had 8x8 pixel texture. Assuming failed/corrupt download."));
    }

    [Fact]
    public void ExternalVerificationRetriesThenFails()
    {
        _net.Server.Map("/v.txt", ScriptedReply.Ok("v"));
        var request = _net.Request<DownloadRequest_RemoteOnly>("/v.txt");
        request.maxAttempts = 1;
        var failures = 0;
        // The caller may reject an answer from inside the success callback. That counts as a
        // failed attempt: one retry follows, and after the second rejection the fail callback runs
        // once.
        request.onSuccessCallBack += r => r.FailedExternalVarification();
        request.onFailCallback += _ => failures++;

        request.download();
        RealTime.RunUntil(_net.Host, () => failures > 0);

        Assert.Equal(2, _net.Server.Hits("/v.txt"));
        Assert.Equal(DownloadStatus.FAILED, request._pCurrentStatus);
        Assert.Equal(1, failures);
    }

    [Fact]
    public void AnUnsupportedBackEndSendsNothing()
    {
        _net.Server.Map("/b.txt", ScriptedReply.Ok("b"));
        var request = _net.Request<DownloadRequest_RemoteOnly>("/b.txt");
        request._downloadLibrary = EDownloadLibrary.HTTP_PLUGIN;
        var ended = 0;
        request.onSuccessCallBack += _ => ended++;
        request.onFailCallback += _ => ended++;

        request.download();
        // A fixed time is run because neither callback is called for an unsupported library, so
        // there is no event to wait for. The logged error is the sign of it.
        RealTime.Run(_net.Host, 0.5);

        Assert.Equal(0, ended);
        Assert.Equal(0, _net.Server.Hits("/b.txt"));
        Assert.False(request._pHasResponse);
        Assert.True(_net.Log.Contains("[DownloadRequest] Download library 'HTTP_PLUGIN' is not supported; nothing is sent", LogLevel.Error));
    }

    [Fact]
    public void UnfinishedCacheWritesOfAnEarlierRunAreSwept()
    {
        Directory.CreateDirectory(_net.DataFolder);
        var leftover = Path.Combine(_net.DataFolder, "http_h_x" + DownloadRequest.TEMP_FILE_SUFFIX);
        var kept = Path.Combine(_net.DataFolder, "http_h_y");
        File.WriteAllText(leftover, "half");
        File.WriteAllText(kept, "whole");

        // Creating a request is enough to trigger the sweep; nothing is sent. Files with the
        // temporary suffix go, and finished cache files stay.
        _ = new DownloadRequest();

        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(kept));
    }

    /// <summary>
    /// A status line needs three parts, so "HTTP/1.1 200" without a reason text gives 0, as does a
    /// code that is not a number. An error code such as 404 is still a valid line.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK", 200, null)]
    [InlineData("HTTP/1.1 404 Not Found", 404, null)]
    [InlineData("HTTP/1.1 200", 0, "invalid response status: HTTP/1.1 200")]
    [InlineData("HTTP/1.1 abc OK", 0, "invalid response code: abc")]
    public void StatusLinesGiveTheirCode(string line, int code, string? logged)
    {
        var request = new DownloadRequest { doDebug = true };

        Assert.Equal(code, request.parseResponseCode(line));
        // For a good line the null adds nothing to the text, so the check becomes that no message
        // with the prefix was logged at all.
        Assert.Equal(logged != null, _net.Log.Contains("DownloadRequest: " + logged));
    }

    /// <summary>
    /// -1 stands for no lifetime. Later directives override earlier ones: "no-cache, max-age=60"
    /// gives 60, while "max-age=60, no-store" gives -1. Zero also becomes -1. Directives such as
    /// "public" and "must-revalidate" decide nothing, and a "max-age" without a value leaves an
    /// earlier 60 in place.
    /// </summary>
    [Theory]
    [InlineData("max-age=0", -1)]
    [InlineData("max-age=60", 60)]
    [InlineData(" max-age = 60 ", 60)]
    [InlineData("no-cache, max-age=60", 60)]
    [InlineData("max-age=60, no-store", -1)]
    [InlineData("public", -1)]
    [InlineData("public, max-age=60, must-revalidate", 60)]
    [InlineData("max-age=x", -1)]
    [InlineData("max-age", -1)]
    [InlineData("max-age=60, max-age", 60)]
    public void TheLifetimeIsTheLastDecidingDirective(string value, int seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), DownloadRequest.Lifetime(value));

    /// <summary>
    /// The first entry with the key wins, null entries in the list are passed over, and the second
    /// argument comes back when the key is absent.
    /// </summary>
    [Fact]
    public void FormFieldsAreFoundByKey()
    {
        var request = new DownloadRequest();
        request.formData.Add(new FormDataEntry("a", "1"));
        request.formData.Add(null!);
        request.formData.Add(new FormDataEntry("a", "2"));

        Assert.Equal("1", request.FindFormData("a", "none"));
        Assert.Equal("none", request.FindFormData("b", "none"));
    }

    [Fact]
    public void WithoutAnEngineARequestFailsEarly()
    {
        Exception? failure = null;
        // The scope of this test belongs to the current thread, and a new thread finds no engine,
        // so the constructor throws there. The exception is caught and carried out because an
        // unhandled one on a thread would end the process.
        var thread = new Thread(() =>
        {
            try
            {
                _ = new DownloadRequest();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        // Joining makes sure the thread has finished and its result is visible before it is
        // checked.
        thread.Join();

        Assert.IsType<InvalidOperationException>(failure);
    }
}

internal static class ReplyExtensions
{
    /// <summary>
    /// Changes the reply in place and returns the same object, so an adjustment fits inside the
    /// call that maps it.
    /// </summary>
    public static ScriptedReply Also(this ScriptedReply reply, Action<ScriptedReply> change)
    {
        change(reply);
        return reply;
    }
}
