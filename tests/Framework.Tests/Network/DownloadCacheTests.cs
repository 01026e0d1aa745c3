/*
 * Runs downloads against a scripted HTTP server and checks when an answer is cached, reused,
 * replaced or refused. A cached copy is two files: the body under a name made from the URL, and a
 * header info file beside it that holds the date and lifetime. Freshness is judged by the engine's
 * clock, which tests move with SetStartUtc or by stepping frames. A test typically maps a reply,
 * runs one or two requests for the same path and counts the server's hits: a hit count that stays
 * put means the cache answered. The later tests cover retries, time-outs, broken bodies, posts and
 * file placement.
 */
using System.Text;
using TestKit.Web;
using VelmoEngine;

namespace Framework.Tests.Network;

[Collection(StaticStateCollection.Name)]
public sealed class DownloadCacheTests : IDisposable
{
    private readonly NetScope _net = new();

    public void Dispose() => _net.Dispose();

    /// <summary>
    /// One hit means the second download was served from the cache. As the rows have it, no-cache
    /// and must-revalidate do not prevent reuse, a missing header means no expiry, and a header
    /// without a readable max-age, or an unreadable date, makes the copy stale. In the last row the
    /// date plus 60 s lies beyond the largest DateTime, so it also covers a sum that would
    /// overflow.
    /// </summary>
    public static TheoryData<string?, string, int> Freshness() => new()
    {
        // Cache-Control (null: none), Date, requests that reach the server in two downloads.
        { "max-age=0", HttpDate.Format(NetScope.T0), 2 },
        { "max-age=60, no-store", HttpDate.Format(NetScope.T0), 2 },
        { "no-cache, max-age=60", HttpDate.Format(NetScope.T0), 1 },
        { "public, max-age=60, must-revalidate", HttpDate.Format(NetScope.T0), 1 },
        { "public", HttpDate.Format(NetScope.T0), 2 },
        { null, "Sat, 01 Jan 2000 00:00:00 GMT", 1 },
        { "max-age=60", "yesterday", 2 },
        { "max-age=soon", HttpDate.Format(NetScope.T0), 2 },
        { "max-age=60", "Fri, 31 Dec 9999 23:59:59 GMT", 1 },
    };

    [Theory]
    [MemberData(nameof(Freshness))]
    public void ACachedCopyIsUsedWhileFreshByItsCachingHeaders(string? cacheControl, string date, int hits)
    {
        var reply = ScriptedReply.Ok("content").Header("Date", date);
        // For null the header is left out altogether, which is a different case from an empty or
        // unknown value.
        _net.Server.Map("/f.txt", cacheControl == null ? reply : reply.Header("Cache-Control", cacheControl));

        var first = _net.Run(_net.Request("/f.txt"));
        var second = _net.Request("/f.txt");
        var again = _net.Run(second);

        Assert.Equal((1, 1), (first.Successes, again.Successes));
        Assert.Equal(hits, _net.Server.Hits("/f.txt"));
        Assert.Equal("content", second._pResponseString);
        // The location has to agree with the hit count: one hit means the second request read the
        // local file.
        Assert.Equal(hits == 1 ? DownloadLocation.LOCAL_PERSISTANT : DownloadLocation.REMOTE, second._pDownloadLocation);
    }

    [Fact]
    public void AFreshCopyGoesStaleWhenItsLifetimeHasPassed()
    {
        _net.Server.Map("/m.txt", NetScope.Dated("v", "max-age=60"));
        _net.Run(_net.Request("/m.txt"));

        _net.Run(_net.Request("/m.txt"));
        Assert.Equal(1, _net.Server.Hits("/m.txt"));
        // Puts the clock at least 61 s past the answer's date, beyond its lifetime of 60 s,
        // without waiting in real time.
        _net.Engine.Time.SetStartUtc(NetScope.T0.AddSeconds(61));
        _net.Run(_net.Request("/m.txt"));

        Assert.Equal(2, _net.Server.Hits("/m.txt"));
    }

    [Fact]
    public void AStaleCachedCopyGivesWayToTheAnswerWithItsOwnDateAndLifetime()
    {
        _net.Server.Map("/st.txt", NetScope.Dated("new", "max-age=600"));
        var url = _net.Server.Url("/st.txt");
        Directory.CreateDirectory(_net.DataFolder);
        File.WriteAllText(_net.CachePath(url), "old");
        // Plants a copy that is a day old with a lifetime of one minute, so it is stale from the
        // start.
        File.WriteAllText(_net.HeaderPath(url), HeaderInfoText.Write([new("Date", HttpDate.Format(NetScope.T0.AddDays(-1))), new("Cache-Control", "max-age=60")]));
        var request = _net.Request("/st.txt");

        _net.Run(request);

        Assert.Equal(("new", DownloadLocation.REMOTE), (request._pResponseString, request._pDownloadLocation));
        // Date and lifetime must come from the new answer; values kept from the planted file would
        // be a day earlier and 60 s.
        Assert.Equal(NetScope.T0, request._pDownloadDate);
        Assert.Equal(TimeSpan.FromSeconds(600), request._pCacheTimeout);
        Assert.True(request._pIsCacheInDate);
        Assert.Equal("new", File.ReadAllText(_net.CachePath(url)));
    }

    [Fact]
    public void ACopyGoesStaleTheMomentItsAgeReachesItsLifetime()
    {
        // Half-second steps are exact in binary, so the clock can land precisely on the 600 s
        // limit.
        using var net = new NetScope(step: 0.5f);
        net.Server.Map("/age.txt", NetScope.Dated("a", "max-age=600"));
        var request = net.Request("/age.txt");
        net.Run(request);
        // The download has already used up some frames, so the rest is computed: if 4 s had
        // passed, 596 / 0.5 = 1192 frames would remain.
        var frames = (int)((NetScope.T0.AddSeconds(600) - net.Engine.Time.UtcNow).TotalSeconds / 0.5);

        net.Host.StepFrames(frames - 1);
        // At 599.5 s the copy is still in date, and at exactly 600 s it no longer is: the age must
        // be below the lifetime.
        Assert.True(request._pIsCacheInDate);
        net.Host.StepFrame();

        Assert.Equal(NetScope.T0.AddSeconds(600), net.Engine.Time.UtcNow);
        Assert.False(request._pIsCacheInDate);
    }

    [Fact]
    public void WithoutCacheControlACopyDatedInTheFutureIsNotInDate()
    {
        // Tomorrow's date gives a negative age. With no max-age the lifetime is zero, and the copy
        // still must not pass as in date.
        _net.Server.Map("/fu.txt", ScriptedReply.Ok("f").Header("Date", HttpDate.Format(NetScope.T0.AddDays(1))));
        var request = _net.Request("/fu.txt");

        _net.Run(request);

        Assert.Equal(TimeSpan.Zero, request._pCacheTimeout);
        Assert.False(request._pIsCacheInDate);
    }

    [Fact]
    public void WithoutCacheControlACopyIsNeverJudgedStale()
    {
        _net.Server.Map("/n.txt", ScriptedReply.Ok("n").Header("Date", "Sat, 01 Jan 2000 00:00:00 GMT"));
        _net.Run(_net.Request("/n.txt"));
        var cached = _net.Request("/n.txt");

        _net.Run(cached);

        // Expiry is switched off for this copy, so its date in the year 2000 is not held against
        // it and the server sees one request.
        Assert.False(cached.doUseCacheTimeout);
        Assert.Equal(TimeSpan.Zero, cached._pCacheTimeout);
        Assert.Equal(1, _net.Server.Hits("/n.txt"));
    }

    [Fact]
    public void TheHeaderInfoFileHoldsTheHeadersWithEscapedQuotesAndNoCookies()
    {
        // Two by two pixels at four bytes each make the 16 bytes.
        var png = TestKit.Pictures.PngWriter.Write(2, 2, new byte[16]);
        _net.Server.Map("/e.png", ScriptedReply.Ok(png)
            .Header("Date", HttpDate.Format(NetScope.T0))
            .Header("ETag", "\"v1\\abc\"")
            .Header("Set-Cookie", "session=secret")
            .Header("Cache-Control", "max-age=60"));
        var url = _net.Server.Url("/e.png");

        _net.Run(_net.Request("/e.png"));
        // Read as raw bytes, because reading as text would hide a byte order mark.
        var bytes = File.ReadAllBytes(_net.HeaderPath(url));
        var cached = _net.Request("/e.png");
        _net.Run(cached);

        // Response headers in the order sent, then the body's own; a quote inside a value is written \", a backslash \\.
        Assert.Equal(
            "{\r\n\t\"Date\":\"Sun, 01 Mar 2026 12:00:00 GMT\",\r\n\t\"ETag\":\"\\\"v1\\\\abc\\\"\",\r\n\t\"Cache-Control\":\"max-age=60\","
            + "\r\n\t\"Connection\":\"close\",\r\n\t\"Content-Length\":\"" + png.Length + "\"\r\n}",
            Encoding.UTF8.GetString(bytes));
        // 0xEF is the first byte of the UTF-8 byte order mark, which the file must not start with.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(1, _net.Server.Hits("/e.png"));
        Assert.Equal(DownloadLocation.LOCAL_PERSISTANT, cached._pDownloadLocation);
        // The ETag comes back with its quotes and backslash as sent, so reading undoes the
        // escaping used in the file.
        Assert.Contains(cached._pResponseHeaders, h => h.Key == "ETag" && h.Value == "\"v1\\abc\"");
        Assert.DoesNotContain(cached._pResponseHeaders, h => h.Key == "Set-Cookie");
        Assert.Equal(TimeSpan.FromSeconds(60), cached._pCacheTimeout);
        Assert.Equal((2, 2), (cached._pResponseTexture!.Width, cached._pResponseTexture.Height));
    }

    [Fact]
    public void AResponseWithoutDateIsStoredWithTheTimeItCame()
    {
        // The reply carries a lifetime but no Date, so its age has to be counted from the moment
        // it arrived.
        var reply = ScriptedReply.Ok("x").Header("Cache-Control", "max-age=60");
        _net.Server.Map("/d.txt", reply);
        var url = _net.Server.Url("/d.txt");

        var first = _net.Request("/d.txt");
        _net.Run(first);
        var stored = HeaderInfoText.Read(File.ReadAllText(_net.HeaderPath(url)));

        // The request itself is dated when it was made fresh, and that date stays.
        var dated = first._pDownloadDate;
        // The engine's clock advances while the download runs, hence a range instead of an exact
        // time.
        Assert.InRange((dated - NetScope.T0).TotalSeconds, 0, 30);
        Assert.True(first._pIsCacheInDate);
        // More frames must not move the date; one worked out from the current time on each read
        // would drift and the copy would not expire.
        _net.Host.StepFrames(30);
        Assert.Equal(dated, first._pDownloadDate);

        var date = stored.Single(h => h.Key == "Date").Value;
        Assert.True(HttpDate.TryParse(date, out var received));
        Assert.InRange((received - NetScope.T0).TotalSeconds, 0, 30);
        // The answer came at most 30 s after T0, so by now it is at least 90 s old, past its 60 s,
        // and is fetched again.
        _net.Engine.Time.SetStartUtc(NetScope.T0.AddSeconds(120));
        _net.Run(_net.Request("/d.txt"));
        Assert.Equal(2, _net.Server.Hits("/d.txt"));
    }

    [Fact]
    public void ARedirectedDownloadIsCachedUnderTheOriginalName()
    {
        // The copy is filed under the requested URL because the next request looks it up by that
        // one; under the redirect's target it would not be found.
        _net.Server.Map("/old.txt", ScriptedReply.Redirect(302, "/new.txt"));
        _net.Server.Map("/new.txt", NetScope.Dated("moved here", "max-age=60"));
        var original = _net.Server.Url("/old.txt");

        _net.Run(_net.Request("/old.txt"));
        var cached = _net.Request("/old.txt");
        _net.Run(cached);

        Assert.Equal("moved here", File.ReadAllText(_net.CachePath(original)));
        Assert.False(File.Exists(_net.CachePath(_net.Server.Url("/new.txt"))));
        // Both paths are hit once: the second download follows no redirect, as it reads the local
        // file.
        Assert.Equal((1, 1), (_net.Server.Hits("/old.txt"), _net.Server.Hits("/new.txt")));
        Assert.Equal("moved here", cached._pResponseString);
    }

    /// <summary>
    /// The second value is the number of requests one attempt causes. A redirect loop costs the
    /// first request plus every redirect allowed; an error status costs one.
    /// </summary>
    public static TheoryData<string, int, string> Failing() => new()
    {
        { "loop", 1 + WebClient.MaxRedirects, "Too many redirects" },
        { "404", 1, "HTTP 404 Not Found" },
        { "500", 1, "HTTP 500 Internal Server Error" },
    };

    [Theory]
    [MemberData(nameof(Failing))]
    public void AFailingServerIsTriedOnePlusMaxAttemptsTimesAndNothingIsCached(string kind, int hitsPerAttempt, string error)
    {
        _net.Server.Map("/x", kind switch
        {
            "loop" => ScriptedReply.Redirect(302, "/x"),
            "404" => ScriptedReply.WithStatus(404, "<html>not here</html>"),
            _ => ScriptedReply.WithStatus(500, "<html>oops</html>"),
        });
        var request = _net.Request("/x");

        var outcome = _net.Run(request);

        Assert.Equal((0, 1), (outcome.Successes, outcome.Failures));
        Assert.Equal(DownloadStatus.FAILED, request._pCurrentStatus);
        // The first try and each retry cause the same number of requests: with three retries, a
        // 404 is asked for four times.
        Assert.Equal((1 + request.maxAttempts) * hitsPerAttempt, _net.Server.Hits("/x"));
        Assert.StartsWith(error, request._pErrorString);
        // Neither an error page nor its headers may be stored, or a later request could be
        // answered with it.
        Assert.False(File.Exists(_net.CachePath(_net.Server.Url("/x"))));
        Assert.False(File.Exists(_net.HeaderPath(_net.Server.Url("/x"))));
        Assert.True(_net.Log.Contains("DownloadRequest: Request failed [" + request._pErrorString + "]"));
    }

    [Fact]
    public void ARefusedPortFailsAfterEveryAttempt()
    {
        // Nothing listens on the port, so the connection itself fails before there is an HTTP
        // status.
        var request = new DownloadRequest_RemoteOnly { requestUrl = "http://127.0.0.1:" + ScriptedHttpServer.UnusedPort() + "/r.txt", doDebug = true };

        var outcome = _net.Run(request);

        Assert.Equal(1, outcome.Failures);
        Assert.Equal(DownloadStatus.FAILED, request._pCurrentStatus);
        // numAttempts counts the retries and not the first try, so it equals the number of
        // "Retrying" messages.
        Assert.Equal(3, request.numAttempts);
        Assert.Contains("refused", request._pErrorString, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(3, _net.Log.Entries.Count(e => e.Message == "DownloadRequest: Retrying download..."));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASlowDripLongerThanTheTimeOutCompletesWithOrWithoutALength(bool withLength)
    {
        // Ten parts 0.45 s apart: 4.5 s in all, never 2.5 s without a byte.
        var reply = ScriptedReply.Ok(new string('d', 1000)).Drip(100, TimeSpan.FromSeconds(0.45));
        // Without a declared length the client has to recognise the end of the body by other
        // means, and must not take the slow parts for a stall.
        reply.DeclareLength = withLength;
        _net.Server.Map("/drip", reply);
        var request = _net.Request<DownloadRequest_RemoteOnly>("/drip");

        var outcome = _net.Run(request);

        Assert.Equal(1, outcome.Successes);
        // No retry was needed: the time-out measures silence between bytes, and the total of 4.5 s
        // does not matter.
        Assert.Equal(0, request.numAttempts);
        Assert.Equal(1000, request._pResponseString!.Length);
    }

    [Fact]
    public void AStallAfterTheHeadersTimesOutAndTheRetrySucceeds()
    {
        // The first request stalls for 8 s, well past the 2.5 s time-out, and the second is
        // answered at once. The two bodies differ so that the result shows which transfer supplied
        // it.
        _net.Server.Map("/stall", (_, hit) => hit == 1 ? ScriptedReply.Ok("late").StallAfterHeaders(TimeSpan.FromSeconds(8)) : ScriptedReply.Ok("prompt"));
        var request = _net.Request<DownloadRequest_RemoteOnly>("/stall");

        var outcome = _net.Run(request);

        Assert.Equal(1, outcome.Successes);
        Assert.Equal(1, request.numAttempts);
        Assert.Equal("prompt", request._pResponseString);
        Assert.True(_net.Log.Contains("DownloadRequest: Timed out after [2.5] seconds."));
        // The stalled transfer was stopped when the retry took its place.
        Assert.True(RealTime.RunUntil(_net.Host, () => _net.Engine.Web.RunningCount == 0, 5));
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("206")]
    public void ACutBodyOrAPartialAnswerLeavesNoCachedCopy(string kind)
    {
        _net.Server.Map("/part.bin", (_, _) =>
        {
            // The lifetime of 600 s makes a wrongly kept copy look fresh, so it would answer the
            // second download and lower the hit count.
            var reply = ScriptedReply.Ok(new byte[5000]).Header("Cache-Control", "max-age=600");
            if (kind == "cut")
            {
                // The connection closes after 1200 of the 5000 bytes, whereas the other case sends
                // the whole body under status 206.
                reply.CloseAfterBytes = 1200;
            }
            else
            {
                reply.Status = 206;
            }
            return reply;
        });
        var url = _net.Server.Url("/part.bin");

        var outcome = _net.Run(_net.Request("/part.bin"));
        Assert.Equal(1, outcome.Failures);
        var next = _net.Request("/part.bin");
        _net.Run(next);

        // Two downloads of four tries each. A copy kept from the first would have left the count
        // at 4.
        Assert.Equal(8, _net.Server.Hits("/part.bin"));
        Assert.False(File.Exists(_net.CachePath(url)));
        Assert.False(File.Exists(_net.HeaderPath(url)));
        // Abandoned tries must remove their temporary files too.
        Assert.Empty(Directory.GetFiles(_net.DataFolder, "*" + DownloadRequest.TEMP_FILE_SUFFIX));
        if (kind == "206")
        {
            Assert.True(_net.Log.Contains("DownloadRequest: Download had response code 206 ( partial content )"));
        }
    }

    [Fact]
    public void AnOversizeBodyEndsTooLarge()
    {
        _net.Engine.Web.Limits.MaxBodyBytes = 4096;
        // One byte over the limit, which pins the boundary.
        _net.Server.Map("/huge", ScriptedReply.Ok(new byte[4097]));
        var request = _net.Request<DownloadRequest_RemoteWCaching>("/huge");

        _net.Run(request);

        Assert.Equal(DownloadStatus.FAILED, request._pCurrentStatus);
        Assert.Equal("Response too large", request._pErrorString);
        Assert.False(File.Exists(_net.CachePath(_net.Server.Url("/huge"))));
    }

    [Fact]
    public void PostsSendTheirFieldsBodyAndHeadersAndAreNeverCached()
    {
        // The answer could be cached for ten minutes if it came from a GET, so a missing header
        // info file shows that posts are exempt.
        _net.Server.Map("/login", NetScope.Dated("token=abc", "max-age=600"));
        var url = _net.Server.Url("/login");
        Directory.CreateDirectory(_net.DataFolder);
        // An earlier answer lying in the cache must not answer a post.
        File.WriteAllText(_net.CachePath(url), "old token");

        var form = _net.Request("/login");
        form.formData.Add(new FormDataEntry("user", "zoë"));
        // Unescaped, "&" and "=" would read as a further field, so the body must carry them as %26
        // and %3D.
        form.formData.Add(new FormDataEntry("pass", "a&b=c"));
        // A null value is still sent, as a name with nothing after the equals sign.
        form.formData.Add(new FormDataEntry("none", null));
        form.formHeaders["X-Client"] = "desktop";
        _net.Run(form);
        var json = _net.Request("/login");
        // Raw post data becomes the body as it stands and is labelled as JSON, with no form fields
        // involved.
        json._postData = "{\"user\":\"zoë\"}";
        json.formHeaders["X-Order"] = "2";
        _net.Run(json);

        var (first, second) = (_net.Server.Requests[0], _net.Server.Requests[1]);
        Assert.Equal("POST", first.Method);
        // "ë" is two bytes in UTF-8, C3 AB, and each is percent-encoded.
        Assert.Equal("user=zo%C3%AB&pass=a%26b%3Dc&none=", first.BodyText);
        Assert.Equal("desktop", first.Header("X-Client"));
        Assert.Equal("{\"user\":\"zoë\"}", second.BodyText);
        Assert.Equal("application/json", second.Header("Content-Type"));
        Assert.Equal("2", second.Header("X-Order"));
        Assert.Equal("token=abc", json._pResponseString);
        Assert.Equal("old token", File.ReadAllText(_net.CachePath(url)));
        Assert.False(File.Exists(_net.HeaderPath(url)));
        // This property joins the fields to the URL unescaped, unlike the encoded body that was
        // sent.
        Assert.Equal(url + "?user=zoë&pass=a&b=c&none=", form._pRequestURLWithFormData);
    }

    /// <summary>
    /// Covers climbing segments, a NUL with a backslash, and a name that is too long. "/long" is a
    /// marker that the test swaps for 300 two-byte characters.
    /// </summary>
    [Theory]
    [InlineData("/../../../../etc/passwd")]
    [InlineData("/a\u0000b\\c")]
    [InlineData("/long")]
    public void CacheFilesStayDirectlyInThePersistentFolder(string path)
    {
        var url = _net.Server.BaseUrl + (path == "/long" ? "/" + new string('é', 300) : path);
        var request = new DownloadRequest_RemoteWCaching { requestUrl = url };
        var name = DownloadRequest.GenerateFileNameFromURL(url);

        // Setting requestUrl already fixes the local path, so it can be checked before the request
        // runs.
        Assert.Equal(_net.DataFolder, Path.GetDirectoryName(request.localFilePath));
        Assert.Equal(request.localFilePath + DownloadRequest.HEADER_INFO_SUFFIX, DownloadRequest.HeaderInfoPath(request.localFilePath));
        Assert.DoesNotContain('.', name);
        Assert.DoesNotContain('\0', name);
        Assert.DoesNotContain('\\', name);
        Assert.InRange(Encoding.UTF8.GetByteCount(name), 1, DownloadRequest.MAX_FILE_NAME_BYTES);
        // Uri resolves the ".." segments, so the reply is mapped to the path the server will
        // really be asked for. A URL that does not parse gets no mapping.
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            _net.Server.Map(uri.AbsolutePath, NetScope.Dated("here", null));
        }
        _net.Run(request);

        var written = Directory.GetFiles(_net.DataFolder);
        Assert.All(written, file => Assert.Equal(_net.DataFolder, Path.GetDirectoryName(file)));
        // A parsed URL leaves the body and its header info file; one that does not parse leaves
        // nothing.
        Assert.Equal(uri != null ? 2 : 0, written.Length);
    }
}
