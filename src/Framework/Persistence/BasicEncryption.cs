using System.Collections;

namespace VelmoEngine;

/// <summary>
/// The reversible text scrambler: any text becomes a string of lowercase letters of a 16-letter key and back. It hides
/// form data from casual reading; it is obfuscation, not encryption: anyone with the key, or the program, reads it.
/// The immediate forms are static; the instance (its own object "BasicEncryption", kept across scene changes) runs
/// long texts over frames, one at a time, later calls waiting their turn.
/// </summary>
public sealed partial class BasicEncryption : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string LOG_TAG = "[BasicEncryption] ";

    /// <summary>Name of the instance's object.</summary>
    public const string OBJECT_NAME = "BasicEncryption";

    private static BasicEncryption? _instance;

    private readonly Queue<Job> _waiting = new();
    private Job? _running;
    private bool _driving;

    static BasicEncryption() => StaticStateReset.Register(static () =>
    {
        _instance = null;
        _keyDefault = null;
        _hasReadKeyDefault = false;
    });

    /// <summary>Receives the result of a routine: the scrambled or unscrambled text, or none when it failed.</summary>
    public delegate void ReturnFunction(string? result);

    /// <summary>The instance of the running engine, found or created (as "BasicEncryption", kept across scene changes) on first use.</summary>
    /// <exception cref="InvalidOperationException">No engine runs on this thread.</exception>
    public static BasicEncryption Instance
    {
        get
        {
            var engine = Engine.Current ?? throw new InvalidOperationException(
                "No engine is running: the scrambler's routines run inside a host; use EncryptImmediateFast outside one.");
            if (LiveReference.IsSet(_instance) && _instance!.Engine == engine)
            {
                return _instance;
            }
            _instance = engine.FindFirst<BasicEncryption>();
            if (_instance == null)
            {
                var obj = new SceneObject(OBJECT_NAME, engine);
                _instance = obj.AddComponent<BasicEncryption>();
                obj.MarkSurviveSceneLoads();
            }
            return _instance;
        }
    }

    /// <summary>Whether a routine is running (calls made now wait their turn).</summary>
    public bool _isBusy => _driving;

    /// <summary>Callback of the running scramble, if that is what runs.</summary>
    public ReturnFunction? returnOnEncryptionComplete => _running is { Scramble: true } job ? job.Callback : null;

    /// <summary>Callback of the running unscramble, if that is what runs.</summary>
    public ReturnFunction? returnOnDecryptionComplete => _running is { Scramble: false } job ? job.Callback : null;

    /// <summary>Calls waiting for the running routine to end.</summary>
    public int _pWaitingCount => _waiting.Count;

    /// <summary>The immediate scramble with the default key (same output format as the routine).</summary>
    public string? encryptImmediate(string? input) => EncryptImmediateFast(input, null, Engine?.Random ?? LooseRandom);

    /// <summary>
    /// Scrambles <paramref name="input"/> with the default key over frames (yielding every 200 steps) and passes the
    /// result to <paramref name="callback"/>, or none when it cannot be scrambled. A call made while a routine runs
    /// waits its turn; callbacks run in the order of the calls.
    /// </summary>
    public void encrypt(string? input, ReturnFunction callback) => Enqueue(new Job(true, input, callback));

    /// <summary>Unscrambles <paramref name="input"/> over frames like <see cref="encrypt"/>; none for text the scrambler did not make with this key.</summary>
    public void decrypt(string? input, ReturnFunction callback) => Enqueue(new Job(false, input, callback));

    protected override void OnDisable()
    {
        // A disabled object's routines stop: callers waiting on them are told now rather than never.
        FailUnfinished("Disabled");
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        FailUnfinished("Destroyed");
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
        base.OnDestroy();
    }

    private void FailUnfinished(string what)
    {
        var dropped = new List<Job>(_waiting.Count + 1);
        if (_running != null)
        {
            dropped.Add(_running);
        }
        dropped.AddRange(_waiting);
        _running = null;
        _driving = false;
        _waiting.Clear();
        if (dropped.Count == 0)
        {
            return;
        }
        Log.Warning(LOG_TAG + what + " with [" + dropped.Count + "] routines unfinished; their callers get no result");
        foreach (var job in dropped)
        {
            Deliver(job, null);
        }
    }

    private void Enqueue(Job job)
    {
        ArgumentNullException.ThrowIfNull(job.Callback, "callback");
        if (IsDestroyed)
        {
            Log.Error(LOG_TAG + "The scrambler's object is destroyed; the call gets no result");
            Deliver(job, null);
            return;
        }
        _waiting.Enqueue(job);
        if (_driving)
        {
            return;
        }
        _driving = true;
        if (!StartRoutine(RunJobs()).IsRunning && _waiting.Count > 0 && _running == null)
        {
            // The routine could not start (the object is inactive) and nothing was done.
            _driving = false;
            while (_waiting.Count > 0)
            {
                Deliver(_waiting.Dequeue(), null);
            }
        }
    }

    // One routine works through the calls in order; a call made from a callback waits behind those already queued.
    private IEnumerator RunJobs()
    {
        while (_waiting.Count > 0)
        {
            var job = _waiting.Dequeue();
            _running = job;
            var key = UsableKey(null, job.Scramble ? "scramble" : "unscramble");
            var steps = key == null ? null : job.Scramble ? ScrambleSteps(job, key) : UnscrambleSteps(job, key);
            while (steps != null && steps.MoveNext())
            {
                yield return null;
                if (!ReferenceEquals(_running, job))
                {
                    // Disabled or destroyed meanwhile: every caller has been told.
                    yield break;
                }
            }
            _running = null;
            Deliver(job, key == null ? null : job.Result);
        }
        _driving = false;
    }

    private static void Deliver(Job job, string? result)
    {
        try
        {
            job.Callback(result);
        }
        catch (Exception e)
        {
            // A failing listener must not stall the calls behind it.
            Log.Error(LOG_TAG + "A routine's callback failed [" + e.GetType().Name + ": " + e.Message + "]");
        }
    }

    /// <summary>Algorithm steps of a scramble; each yield is a frame boundary (at every loop index divisible by 200).</summary>
    private IEnumerator ScrambleSteps(Job job, string key)
    {
        var input = job.Input;
        if (input == null || input.Length > MAX_INPUT_LENGTH)
        {
            job.Result = EncryptImmediateFast(input, key, Engine!.Random);
            yield break;
        }
        var n = input.Length;
        var digits = new byte[4 * n];
        for (var idx = 0; idx < n; idx++)
        {
            if (idx % CHARACTER_THRESHOLD == 0)
            {
                yield return null;
            }
            var code = (input[n - 1 - idx] + idx + CHARACTER_CODE_OFFSET) & 0xFFFF;
            digits[4 * idx] = (byte)(code >> 12);
            digits[4 * idx + 1] = (byte)((code >> 8) & 0xF);
            digits[4 * idx + 2] = (byte)((code >> 4) & 0xF);
            digits[4 * idx + 3] = (byte)(code & 0xF);
        }
        var mixed = new byte[digits.Length + digits.Length / 3];
        var random = Engine!.Random;
        var at = 0;
        var counter = 0;
        for (var i = 0; i < digits.Length; i++)
        {
            if (i % CHARACTER_THRESHOLD == 0)
            {
                yield return null;
            }
            if (counter > 1)
            {
                mixed[at++] = (byte)random.Range(0, 16);
                counter = 0;
            }
            else
            {
                counter++;
            }
            mixed[at++] = digits[i];
        }
        for (var i = 0; i < mixed.Length / 2; i++)
        {
            if (i % CHARACTER_THRESHOLD == 0)
            {
                yield return null;
            }
            (mixed[i], mixed[^(i + 1)]) = (mixed[^(i + 1)], mixed[i]);
        }
        var letters = new char[mixed.Length];
        for (var i = 0; i < mixed.Length; i++)
        {
            if (i % CHARACTER_THRESHOLD == 0)
            {
                yield return null;
            }
            letters[i] = key[mixed[i]];
        }
        job.Result = new string(letters);
    }

    /// <summary>Algorithm steps of an unscramble; none as the result for text the scrambler did not make.</summary>
    private static IEnumerator UnscrambleSteps(Job job, string key)
    {
        var input = job.Input;
        var dataDigits = input == null ? -1 : DataDigitCount(input.Length);
        if (input == null || dataDigits < 0)
        {
            job.Result = DecryptImmediateFast(input, key);
            yield break;
        }
        var table = new sbyte[26];
        FillDigitTable(key, table);
        var mixed = new byte[input.Length];
        for (var i = 0; i < input.Length; i++)
        {
            if (i % CHARACTER_THRESHOLD == 0)
            {
                yield return null;
            }
            var digit = DigitOf(input[i], table);
            if (digit < 0)
            {
                job.Result = DecryptImmediateFast(input, key);
                yield break;
            }
            mixed[i] = (byte)digit;
        }
        for (var i = 0; i < mixed.Length / 2; i++)
        {
            if (i % CHARACTER_THRESHOLD == 0)
            {
                yield return null;
            }
            (mixed[i], mixed[^(i + 1)]) = (mixed[^(i + 1)], mixed[i]);
        }
        // Keep two, drop one, then keep three and drop one, repeatedly.
        var digits = new byte[dataDigits];
        var kept = 0;
        for (var i = 0; i < mixed.Length; i++)
        {
            if (i % CHARACTER_THRESHOLD == 0)
            {
                yield return null;
            }
            if ((i & 3) != 2)
            {
                digits[kept++] = mixed[i];
            }
        }
        var groups = dataDigits / 4;
        var output = new char[groups];
        for (var g = 0; g < groups; g++)
        {
            if (g % CHARACTER_THRESHOLD == 0)
            {
                yield return null;
            }
            var value = (digits[4 * g] << 12) | (digits[4 * g + 1] << 8) | (digits[4 * g + 2] << 4) | digits[4 * g + 3];
            output[groups - 1 - g] = (char)((value - g - CHARACTER_CODE_OFFSET) & 0xFFFF);
        }
        job.Result = new string(output);
    }

    /// <summary>One call of <see cref="encrypt"/> or <see cref="decrypt"/>.</summary>
    private sealed class Job(bool scramble, string? input, ReturnFunction callback)
    {
        public bool Scramble { get; } = scramble;

        public string? Input { get; } = input;

        public ReturnFunction Callback { get; } = callback;

        public string? Result { get; set; }
    }
}
