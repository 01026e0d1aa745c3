using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Platform.Replays;

/// <summary>
/// A run's input, frame by frame, as the engine heard it: before each frame, the reports and application events that
/// came between frames; each frame's start with the real seconds it advanced the clocks; the reports its input source
/// made while polled; and its end with the digest of every object's place (<see cref="WorldHash"/>). Records are a
/// byte each and numbers little-endian or base-128, so a long run stays small. Writing grows one buffer and allocates
/// only when it doubles.
/// </summary>
public sealed partial class InputTape
{
    /// <summary>Longest axis name a tape holds.</summary>
    public const int MaxAxisName = 64;

    /// <summary>Longest frame a tape holds, in seconds.</summary>
    public const double MaxFrameSeconds = 3600;

    private static readonly int KeyCount = (int)Enum.GetValues<Key>().Max() + 1;
    private static readonly int PadButtonCount = (int)Enum.GetValues<GamepadButton>().Max() + 1;
    private static readonly int PadAxisCount = (int)Enum.GetValues<GamepadAxis>().Max() + 1;

    private readonly List<double> _frameSeconds = new();
    private readonly List<ulong> _frameHashes = new();
    private byte[] _bytes;
    private int _length;

    /// <summary>An empty tape, to be written.</summary>
    public InputTape() => _bytes = new byte[4096];

    private InputTape(byte[] bytes)
    {
        _bytes = bytes;
        _length = bytes.Length;
    }

    /// <summary>Frames on the tape, whole (started and ended).</summary>
    public int Frames => _frameHashes.Count;

    /// <summary>The records as written.</summary>
    public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, _length);

    /// <summary>Real seconds frame <paramref name="index"/> (0 for the first frame) advanced the clocks.</summary>
    public double FrameSeconds(int index) => _frameSeconds[index];

    /// <summary>The digest of every object's place at the end of frame <paramref name="index"/> (0 for the first).</summary>
    public ulong FrameHash(int index) => _frameHashes[index];

    /// <summary>
    /// A tape of <paramref name="bytes"/>, read through once to check every record, so that playing it never meets a
    /// damaged one part-way; <paramref name="origin"/> is where the bytes start in the file they came from, for messages.
    /// </summary>
    /// <exception cref="InputRecordingException">A record is unknown, out of order, cut short or holds a value no input could.</exception>
    public static InputTape Read(byte[] bytes, long origin = 0)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var tape = new InputTape(bytes);
        var cursor = new Cursor(tape, origin);
        var inFrame = false;
        while (!cursor.AtEnd)
        {
            var at = cursor.Position;
            var record = cursor.Record();
            switch (record)
            {
                case TapeRecord.FrameStart:
                    if (inFrame)
                    {
                        throw cursor.Fault(at, "a frame starts before the last one ended");
                    }
                    var seconds = cursor.Double();
                    if (!(seconds >= 0 && seconds <= MaxFrameSeconds))
                    {
                        throw cursor.Fault(at, $"a frame of [{seconds}] seconds");
                    }
                    tape._frameSeconds.Add(seconds);
                    inFrame = true;
                    break;
                case TapeRecord.FrameEnd:
                    if (!inFrame)
                    {
                        throw cursor.Fault(at, "a frame ends that never started");
                    }
                    tape._frameHashes.Add(cursor.ULong());
                    inFrame = false;
                    break;
                default:
                    if (((byte)record & (byte)TapeRecord.InPoll) != 0 && !inFrame)
                    {
                        throw cursor.Fault(at, "an input polled outside a frame");
                    }
                    cursor.Event(record, at, null);
                    break;
            }
        }
        if (inFrame)
        {
            // A frame cut off by the end of the recording: it is not played.
            tape._frameSeconds.RemoveAt(tape._frameSeconds.Count - 1);
        }
        return tape;
    }

    internal void FrameStart(double realSeconds)
    {
        Record(TapeRecord.FrameStart);
        Double(realSeconds);
        _frameSeconds.Add(realSeconds);
    }

    internal void FrameEnd(ulong hash)
    {
        Record(TapeRecord.FrameEnd);
        ULong(hash);
        _frameHashes.Add(hash);
    }

    internal void Key(Key key, bool down, bool inPoll)
    {
        Record(TapeRecord.Key, inPoll);
        UInt((uint)key);
        Bool(down);
    }

    internal void MouseButton(int button, bool down, bool inPoll)
    {
        Record(TapeRecord.MouseButton, inPoll);
        UInt((uint)button);
        Bool(down);
    }

    internal void MousePosition(Vector2 position, bool inPoll)
    {
        Record(TapeRecord.MousePosition, inPoll);
        Float(position.X);
        Float(position.Y);
    }

    internal void Scroll(Vector2 delta, bool inPoll)
    {
        Record(TapeRecord.Scroll, inPoll);
        Float(delta.X);
        Float(delta.Y);
    }

    internal void Axis(string name, float value, bool inPoll)
    {
        Record(TapeRecord.Axis, inPoll);
        String(name);
        Float(value);
    }

    internal void Touch(int fingerId, Vector2 position, bool inPoll)
    {
        Record(TapeRecord.Touch, inPoll);
        UInt((uint)fingerId);
        Float(position.X);
        Float(position.Y);
    }

    internal void TouchReleased(int fingerId, bool inPoll)
    {
        Record(TapeRecord.TouchReleased, inPoll);
        UInt((uint)fingerId);
    }

    internal void Plain(TapeRecord record, bool inPoll) => Record(record, inPoll);

    internal void Acceleration(Vector3 acceleration, bool inPoll)
    {
        Record(TapeRecord.Acceleration, inPoll);
        Float(acceleration.X);
        Float(acceleration.Y);
        Float(acceleration.Z);
    }

    internal void GamepadConnected(bool connected, bool inPoll)
    {
        Record(TapeRecord.GamepadConnected, inPoll);
        Bool(connected);
    }

    internal void GamepadButton(GamepadButton button, bool down, bool inPoll)
    {
        Record(TapeRecord.GamepadButton, inPoll);
        UInt((uint)button);
        Bool(down);
    }

    internal void GamepadAxis(GamepadAxis axis, float value, bool inPoll)
    {
        Record(TapeRecord.GamepadAxis, inPoll);
        UInt((uint)axis);
        Float(value);
    }

    internal void Switch(TapeRecord record, bool on)
    {
        Record(record);
        Bool(on);
    }

    internal void Screen(in ScreenState s)
    {
        Record(TapeRecord.Screen);
        UInt((uint)s.Width);
        UInt((uint)s.Height);
        Float(s.Dpi);
        Float(s.InsetLeft);
        Float(s.InsetBottom);
        Float(s.InsetRight);
        Float(s.InsetTop);
        Bool(s.FullScreen);
        UInt((uint)s.MonitorWidth);
        UInt((uint)s.MonitorHeight);
    }

    private void Record(TapeRecord record, bool inPoll = false) => Byte((byte)((byte)record | (inPoll ? (byte)TapeRecord.InPoll : 0)));

    private void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    private void Byte(byte value) => Room(1)[0] = value;

    private void UInt(uint value)
    {
        while (value >= 0x80)
        {
            Byte((byte)(value | 0x80));
            value >>= 7;
        }
        Byte((byte)value);
    }

    private void Float(float value) => BinaryPrimitives.WriteSingleLittleEndian(Room(4), value);

    private void Double(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Room(8), value);

    private void ULong(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Room(8), value);

    private void String(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        UInt((uint)count);
        Encoding.UTF8.GetBytes(value, Room(count));
    }

    private Span<byte> Room(int count)
    {
        if (_length + count > _bytes.Length)
        {
            Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + count));
        }
        var span = _bytes.AsSpan(_length, count);
        _length += count;
        return span;
    }
}
