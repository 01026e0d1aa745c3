/*
 * Walks a tape's bytes from front to back, turning each record into checked values and, when an
 * engine is given, into calls on it. A caller notes Position, takes the kind with Record, then
 * reads the rest with Double or ULong for frame marks, or with Event for other kinds. Fields carry
 * no tags, so they must be read in exactly the order the tape's writing methods put them.
 * InputTape.Read drives this with a null engine, so the decoding that plays a tape also validates
 * it.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Platform.Replays;

public sealed partial class InputTape
{
    /// <summary>Reads a tape's records in order, checking each; hands its inputs to an engine when playing.</summary>
    internal sealed class Cursor(InputTape tape, long origin = 0)
    {
        /// <summary>
        /// The second argument makes malformed bytes throw instead of turning into replacement
        /// characters; String depends on that to report them.
        /// </summary>
        private static readonly UTF8Encoding StrictUtf8 = new(false, true);

        /// <summary>
        /// Index of the next unread byte, counted from the tape's own start; only Take moves it.
        /// </summary>
        public int Position { get; private set; }

        /// <summary>
        /// Compares with the written length, not the array's, because a tape being written keeps
        /// spare room in its buffer.
        /// </summary>
        public bool AtEnd => Position >= tape._length;

        /// <summary>The next record's kind, without reading it; null at the end.</summary>
        public TapeRecord? Peek => AtEnd ? null : (TapeRecord)tape._bytes[Position];

        /// <summary>
        /// The cast accepts any byte, and the InPoll bit may still be set; Event refuses the kinds
        /// it does not know.
        /// </summary>
        public TapeRecord Record() => (TapeRecord)Byte();

        /// <summary>
        /// Returns the exception so that callers can throw it inside expressions. With an origin of
        /// 100, a fault at 20 reads "byte 120".
        /// </summary>
        public InputRecordingException Fault(int at, string what) =>
            new($"{what} at byte {origin + at}");

        /// <summary>Reads the event <paramref name="record"/> begun at <paramref name="at"/>; gives it to <paramref name="engine"/> when there is one.</summary>
        public void Event(TapeRecord record, int at, Engine? engine)
        {
            var input = engine?.Input;
            // Masking off InPoll lets polled and unpolled reports share a case. Each case reads
            // and checks its fields before touching the engine, so a refused record changes
            // nothing.
            switch ((TapeRecord)((byte)record & ~(byte)TapeRecord.InPoll))
            {
                case TapeRecord.Key:
                    var key = UInt();
                    var keyDown = Bool(at);
                    // Zero is refused along with anything above the largest Key value; mouse
                    // buttons below, by contrast, start at zero.
                    if (key == 0 || key >= KeyCount)
                    {
                        throw Fault(at, $"a key [{key}] the input does not read");
                    }
                    input?.SetKey((Key)key, keyDown);
                    break;
                case TapeRecord.MouseButton:
                    var button = UInt();
                    var buttonDown = Bool(at);
                    if (button >= InputState.MouseButtonCount)
                    {
                        throw Fault(at, $"a mouse button [{button}]");
                    }
                    input?.SetMouseButton((int)button, buttonDown);
                    break;
                case TapeRecord.MousePosition:
                    var position = Vector(at);
                    input?.SetMousePosition(position);
                    break;
                case TapeRecord.Scroll:
                    var scroll = Vector(at);
                    input?.AddScroll(scroll);
                    break;
                case TapeRecord.Axis:
                    var name = String(at, MaxAxisName);
                    var value = Finite(at);
                    if (name.Length == 0 || name.Any(char.IsControl))
                    {
                        throw Fault(at, "an axis without a readable name");
                    }
                    // Which axes exist depends on the engine, not on the bytes, so this check runs
                    // only in play. A tape that passed InputTape.Read can still stop here, with a
                    // different exception type.
                    if (input != null)
                    {
                        if (!input.HasAxis(name))
                        {
                            throw new InvalidOperationException($"it moves the axis [{name}], which this build's input does not set up");
                        }
                        input.SetAxisValue(name, value);
                    }
                    break;
                case TapeRecord.Touch:
                    var finger = Finger(at);
                    var touch = Vector(at);
                    input?.SetTouch(finger, touch);
                    break;
                case TapeRecord.TouchReleased:
                    var lifted = Finger(at);
                    input?.ReleaseTouch(lifted);
                    break;
                case TapeRecord.TouchesReleased:
                    input?.ReleaseAllTouches();
                    break;
                case TapeRecord.ReleaseAll:
                    input?.ReleaseAll();
                    break;
                case TapeRecord.Acceleration:
                    var x = Finite(at);
                    var y = Finite(at);
                    var z = Finite(at);
                    input?.SetAcceleration(new Vector3(x, y, z));
                    break;
                case TapeRecord.GamepadConnected:
                    var connected = Bool(at);
                    input?.SetGamepadConnected(connected);
                    break;
                case TapeRecord.GamepadButton:
                    var pad = UInt();
                    var padDown = Bool(at);
                    if (pad == 0 || pad >= PadButtonCount)
                    {
                        throw Fault(at, $"a gamepad button [{pad}] the input does not read");
                    }
                    input?.SetGamepadButton((GamepadButton)pad, padDown);
                    break;
                case TapeRecord.GamepadAxis:
                    var padAxis = UInt();
                    var lean = Finite(at);
                    // Both ends of the range are allowed, and Finite has already refused NaN,
                    // which would slip through these comparisons.
                    if (padAxis >= PadAxisCount || lean is < -1f or > 1f)
                    {
                        throw Fault(at, $"a gamepad axis [{padAxis}] at [{lean}]");
                    }
                    input?.SetGamepadAxis((GamepadAxis)padAxis, lean);
                    break;
                // Focus, pause and screen records are written without the InPoll bit; one that
                // carries it fails the guard and falls to the default case.
                case TapeRecord.Focus when !Polled(record):
                    var focused = Bool(at);
                    engine?.RaiseFocus(focused);
                    break;
                case TapeRecord.Pause when !Polled(record):
                    var paused = Bool(at);
                    engine?.RaisePause(paused);
                    break;
                case TapeRecord.Screen when !Polled(record):
                    // Arguments are evaluated left to right, which keeps the order
                    // InputTape.Screen wrote. Float does no checking, so judging the values is
                    // left to Problem.
                    var screen = new ScreenState((int)UInt(), (int)UInt(), Float(), Float(), Float(), Float(), Float(), Bool(at), (int)UInt(), (int)UInt());
                    if (screen.Problem() is { } problem)
                    {
                        throw Fault(at, problem);
                    }
                    if (engine != null)
                    {
                        screen.ApplyTo(engine.Screen);
                    }
                    break;
                default:
                    // Shows the raw byte, InPoll bit included. A frame mark with that bit set also
                    // ends here.
                    throw Fault(at, $"an unknown record [{(byte)record}]");
            }
        }

        /// <summary>
        /// Leaves the range to the caller: InputTape.Read limits a frame's seconds itself.
        /// </summary>
        public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

        public ulong ULong() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

        private static bool Polled(TapeRecord record) => ((byte)record & (byte)TapeRecord.InPoll) != 0;

        private float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        /// <summary>
        /// Takes the record's start, so the message points at the whole record and not at the
        /// field.
        /// </summary>
        private float Finite(int at)
        {
            var value = Float();
            return float.IsFinite(value) ? value : throw Fault(at, $"a number [{value}] no input gives");
        }

        private Vector2 Vector(int at) => new(Finite(at), Finite(at));

        private int Finger(int at)
        {
            var finger = UInt();
            return finger <= int.MaxValue ? (int)finger : throw Fault(at, $"a finger [{finger}]");
        }

        /// <summary>
        /// Accepts only the two values the tape writes, so reading out of step tends to show up
        /// here.
        /// </summary>
        private bool Bool(int at) => Byte() switch
        {
            0 => false,
            1 => true,
            var b => throw Fault(at, $"a yes-or-no of [{b}]"),
        };

        /// <summary>
        /// The limit counts UTF-8 bytes, not characters: 64 bytes hold 32 letters of two bytes
        /// each. Checking it first keeps the cast to int in range.
        /// </summary>
        private string String(int at, int maxBytes)
        {
            var count = UInt();
            if (count > maxBytes)
            {
                throw Fault(at, $"a name of {count} bytes");
            }
            try
            {
                return StrictUtf8.GetString(Take((int)count));
            }
            catch (DecoderFallbackException)
            {
                throw Fault(at, "a name that is not UTF-8");
            }
        }

        /// <summary>
        /// Base-128, lowest seven bits first, with the high bit set while more bytes follow: AC 02
        /// gives 0x2C + (2 &lt;&lt; 7) = 300.
        /// </summary>
        private uint UInt()
        {
            uint value = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                var b = Byte();
                value |= (uint)(b & 0x7F) << shift;
                if (b < 0x80)
                {
                    // The fifth byte supplies bits 28 to 31, so only its low four fit;
                    // uint.MaxValue ends in 0F, and anything larger would lose bits.
                    if (shift == 28 && b > 0x0F)
                    {
                        break;
                    }
                    return value;
                }
            }
            throw Fault(Position - 1, "a number too long");
        }

        private byte Byte() => Take(1)[0];

        private ReadOnlySpan<byte> Take(int count)
        {
            // Fails before Position moves, and reports the tape's end as the place. The span
            // returned is a view of the tape's buffer, not a copy.
            if (count > tape._length - Position)
            {
                throw Fault(tape._length, "the end of the input, cut short");
            }
            var span = tape._bytes.AsSpan(Position, count);
            Position += count;
            return span;
        }
    }
}
