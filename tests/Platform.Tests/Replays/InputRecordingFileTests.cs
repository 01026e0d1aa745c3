/*
 * Tests the file form of an input recording: writing, reading back and refusing what is damaged.
 * Sample fills in the plain fields by hand and takes its tape from a real recorder on a short
 * headless run. The tests then send it through a file on disk or through bytes in memory. Expand
 * and Compress know the layout, which is the magic, one format byte and then deflated content, so
 * the damage test can also change bytes beneath the compression. Whatever still reads after damage
 * is played into a new engine, which must finish it or refuse it with a position.
 */
using System.IO.Compression;
using System.Numerics;
using FsCheck;
using FsCheck.Fluent;

using Platform.Tests.Storage;

namespace Platform.Tests.Replays;

/// <summary>
/// A recording file keeps every field to the bit, is written whole, and any damage to it, in the file or in the
/// content under its compression, is refused with what and where, naming the file: never another failure.
/// </summary>
public sealed class InputRecordingFileTests : IDisposable
{
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    /// <summary>A recording with every field and a tape of every record.</summary>
    private static InputRecording Sample()
    {
        // The values are picked to show loss: a negative seed, and 89 ticks (8.9 microseconds)
        // that a time stored in milliseconds would drop.
        var recording = new InputRecording
        {
            Build = "b1d",
            BuildLabel = "1.2.3",
            Seed = -77,
            StartUtc = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc).AddTicks(89),
            FixedDeltaTime = 0.02f,
            StartScreen = new ScreenState(1280, 720, 141.5f, 1, 2, 3, 4, true, 1920, 1080),
        };
        recording.Scenes.Add(("Lvl 1", "aa11"));
        recording.Scenes.Add(("Main", "bb22"));
        recording.Settings.Add(("scene", "Lvl 1"));
        recording.StartEntries.Add(new StoredEntry("GOLD", PreferenceKind.Int, 250, ""));
        // Negative zero equals 0f as a float, but its bits are not those of 0. Kept as an integer,
        // a lost sign fails the comparison.
        recording.StartEntries.Add(new StoredEntry("sfv_0", PreferenceKind.Float, BitConverter.SingleToInt32Bits(-0f), ""));
        // The characters take one, two and four bytes in UTF-8, and the last is a surrogate pair,
        // so a length counted in characters where bytes are meant would show up.
        recording.StartEntries.Add(new StoredEntry("name", PreferenceKind.String, 0, "A\u00e9\U0001F600"));
        recording.StartFiles.Add(("ghosts/Lvl 1.ghost", [1, 2, 3]));
        recording.StartNotices.Add("Your saved progress could not be read");
        recording.Results.Add("Lvl 1: WIN in 25.6 s, 13 members, 12 gold");
        recording.EndEntries.Add(new StoredEntry("GOLD", PreferenceKind.Int, 262, ""));
        recording.EndFiles.Add(("ghosts/Lvl 1.ghost", "cc33"));

        var host = new HeadlessHost(new EngineOptions { InMemoryPreferences = true, Seed = 3 });
        using (host)
        {
            host.Engine.Input.DefineAxis(new InputAxis("Lean", [], []));
            // The recorder has to start before the engine's first frame; it throws after that.
            var recorder = InputRecorder.Start(host.Engine);
            var input = host.Engine.Input;
            // Everything from here to the first StepFrame belongs to frame 0 of the tape; the
            // ReleaseAll after it belongs to frame 1.
            input.SetKey(Key.Q, true);
            input.SetMouseButton(2, true);
            input.SetMousePosition(new Vector2(1.5f, -2f));
            input.AddScroll(new Vector2(0.25f, 1f));
            input.SetAxisValue("Lean", -0.5f);
            input.SetTouch(4, new Vector2(9, 8));
            input.ReleaseTouch(4);
            input.SetTouch(5, new Vector2(1, 1));
            input.ReleaseAllTouches();
            input.SetAcceleration(new Vector3(0.1f, 0.2f, 0.3f));
            host.Engine.RaiseFocus(false);
            host.Engine.RaisePause(true);
            host.Engine.Screen.SetSize(300, 200);
            // 0.125 is exact in binary and 1 / 60.0 is not, so reading both back as equal shows
            // that frame times keep their full double precision.
            host.StepFrame(0.125);
            input.ReleaseAll();
            host.StepFrame(1 / 60.0);
            recorder.Stop();
            recording.Tape = recorder.Tape;
        }
        return recording;
    }

    [Fact]
    public void EveryFieldReadsBackAsWritten()
    {
        var written = Sample();
        var path = Path.Combine(_root.Path, "run.rec");
        written.WriteFile(path);
        var read = InputRecording.ReadFile(path);

        // Kind is compared on its own because DateTime equality looks only at the ticks: a time
        // read back as unspecified instead of UTC would pass without it.
        Assert.Equal((written.Build, written.BuildLabel, written.Seed, written.StartUtc, written.StartUtc.Kind, written.FixedDeltaTime, written.StartScreen),
            (read.Build, read.BuildLabel, read.Seed, read.StartUtc, read.StartUtc.Kind, read.FixedDeltaTime, read.StartScreen));
        Assert.Equal(written.Scenes, read.Scenes);
        Assert.Equal(written.Settings, read.Settings);
        Assert.Equal("Lvl 1", read.Setting("scene"));
        Assert.Null(read.Setting("missing"));
        Assert.Equal(written.StartEntries, read.StartEntries);
        // Arrays inside tuples compare by reference, so the bytes are turned into hex text to
        // compare what they hold.
        Assert.Equal(written.StartFiles.Select(f => (f.Path, Convert.ToHexString(f.Bytes))), read.StartFiles.Select(f => (f.Path, Convert.ToHexString(f.Bytes))));
        Assert.Equal(written.StartNotices, read.StartNotices);
        Assert.Equal(written.Results, read.Results);
        Assert.Equal(written.EndEntries, read.EndEntries);
        Assert.Equal(written.EndFiles, read.EndFiles);
        Assert.Equal(written.Tape.Bytes.ToArray(), read.Tape.Bytes.ToArray());
        Assert.Equal(2, read.Tape.Frames);
        Assert.Equal((0.125, 1 / 60.0), (read.Tape.FrameSeconds(0), read.Tape.FrameSeconds(1)));
        Assert.Equal(written.Tape.FrameHash(1), read.Tape.FrameHash(1));
        // Written whole: no temporary file is left beside it.
        Assert.Equal(["run.rec"], Directory.GetFiles(_root.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// A null answer means that the path is accepted. An absolute path, a backslash and an empty
    /// path are refused as not plain; a parent step or an empty segment, as in ghosts//x, is
    /// refused as leaving the folder.
    /// </summary>
    [Theory]
    [InlineData("ghosts/Lvl 1.ghost", null)]
    [InlineData("../preferences.json", "leaves its folder")]
    [InlineData("/etc/passwd", "is not a plain relative path")]
    [InlineData("ghosts//x", "leaves its folder")]
    [InlineData("a\\b", "is not a plain relative path")]
    [InlineData("", "is not a plain relative path")]
    public void ADataFilesPathMustStayInsideTheDataFolder(string path, string? problem) =>
        Assert.Equal(problem, InputRecording.PathProblem(path));

    [Fact]
    public void AFileThatIsNotARecordingOrOfAnotherFormatIsRefusedInOneLine()
    {
        var path = Path.Combine(_root.Path, "x.rec");
        File.WriteAllText(path, "{\"not\": \"a recording\"}");
        Assert.Equal($"[{path}] is not an input recording (it does not start as one).", Assert.Throws<InputRecordingException>(() => InputRecording.ReadFile(path)).Message);
        var bytes = Sample().ToBytes();
        // The byte right after the magic is the format number. Only that byte changes, so the
        // refusal is due to the format and not to damage.
        bytes[InputRecording.Magic.Length] = 9;
        File.WriteAllBytes(path, bytes);
        Assert.Contains("is of format 9; this build reads format 1", Assert.Throws<InputRecordingException>(() => InputRecording.ReadFile(path)).Message, StringComparison.Ordinal);
        // A folder is given in place of a file, so opening it fails. That failure too must arrive
        // as an InputRecordingException and not as the file system's own exception.
        Assert.Contains("cannot be read", Assert.Throws<InputRecordingException>(() => InputRecording.ReadFile(_root.Path)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnyDamageToTheFileOrToItsContentIsRefusedWithWhatAndWhere()
    {
        var valid = Sample().ToBytes();
        var content = Expand(valid);
        var header = valid.AsSpan(0, InputRecording.Magic.Length + 1).ToArray();
        // Damage comes from two sides. Changes to the file's bytes can hit the magic, the format
        // or the compressed data; changes to the content are compressed again, so they get through
        // decompression and meet the reader's own checks. The flag records which side a case came
        // from.
        var files = Mutations.Of(valid).Select(bytes => (Bytes: bytes, Content: false));
        var contents = Mutations.Of(content).Select(bytes => (Bytes: Compress(header, bytes), Content: true));
        PropertyRuns.Check(Prop.ForAll(Gen.OneOf(files, contents).ToArbitrary(), c =>
        {
            InputRecording read;
            try
            {
                // Nothing is read from disk here; the name is passed in so that messages can
                // mention it. Any exception other than InputRecordingException escapes the catch
                // and fails the property.
                read = InputRecording.Read(c.Bytes, "run.rec");
            }
            catch (InputRecordingException e)
            {
                Assert.Contains("run.rec", e.Message, StringComparison.Ordinal);
                Assert.DoesNotContain('\n', e.Message);
                // A position in the content is required only where the content was changed and the
                // message reports damage that is not about the compression. Other refusals need
                // not name a byte.
                if (c.Content && e.Message.Contains("is damaged", StringComparison.Ordinal) && !e.Message.Contains("compressed", StringComparison.Ordinal))
                {
                    Assert.Matches("at byte [0-9]+ of its content\\.$", e.Message);
                }
                return;
            }
            // What reads is whole: a tape that plays every frame it holds into an engine set up for it.
            Assert.True(read.Tape.Frames >= 0);
            using var host = new HeadlessHost(new EngineOptions { InMemoryPreferences = true, Seed = read.Seed });
            host.Engine.Input.DefineAxis(new InputAxis("Lean", [], []));
            // Stands outside the try below, so a recording that was read must also be able to
            // start: an exception here fails the property.
            var player = InputPlayer.Start(host.Engine, read.Tape);
            try
            {
                // Damage can turn a frame's length into a huge number. Capping the step at one
                // second, so that 1e9 runs as 1.0, keeps the engine from simulating all that time.
                while (player.PlayFrame(seconds => host.StepFrame(Math.Min(seconds, 1.0))))
                {
                }
            }
            catch (InputRecordingException e)
            {
                // Damage that still reads (a name changed inside the tape) is refused as it plays, naming where.
                Assert.DoesNotContain('\n', e.Message);
                Assert.Matches("at byte [0-9]+ of its tape", e.Message);
                return;
            }
            // Only reaching the end is asked for. Damage may have changed an input or a stored
            // hash, so the run may differ from the recorded one.
            Assert.True(player.IsFinished);
        }));
    }

    private static byte[] Expand(byte[] file)
    {
        // Skips the magic and the format byte; DeflateStream expects raw deflate data from its
        // first byte.
        using var input = new MemoryStream(file, InputRecording.Magic.Length + 1, file.Length - InputRecording.Magic.Length - 1);
        using var zip = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        zip.CopyTo(output);
        return output.ToArray();
    }

    private static byte[] Compress(byte[] header, byte[] content)
    {
        using var output = new MemoryStream();
        output.Write(header);
        // The inner block closes the DeflateStream before the bytes are taken, because it writes
        // its last data on disposal; ToArray any earlier could return a cut-off stream. The result
        // need not match the bytes of the real writer, only expand to the same content.
        using (var zip = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true))
        {
            zip.Write(content);
        }
        return output.ToArray();
    }
}
