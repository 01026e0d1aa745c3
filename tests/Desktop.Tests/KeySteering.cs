namespace Desktop.Tests;

/// <summary>
/// Steers the running level with the A and D keys held down and let go through the X server, as a player would: each
/// frame it asks the bot's lane planner (<see cref="TrackReader"/>) where the squad should be, and holds the key
/// towards it while the squad is more than a band off.
/// </summary>
internal sealed class KeySteering : IDisposable
{
    // How far off the planned x the squad may drift before a key is held.
    private const float Band = 0.25f;

    private readonly TrackReader _reader = new();
    private readonly GameController _game;
    private readonly SquadBase _squad;
    private string? _held;

    public KeySteering(Engine engine)
    {
        _reader.Read(engine);
        _game = GameController._pInstance ?? throw new Xunit.Sdk.XunitException("no level is playing");
        _squad = _game._pPlayerSquad ?? throw new Xunit.Sdk.XunitException("the level has no squad");
    }

    /// <summary>Key changes sent so far.</summary>
    public int Changes { get; private set; }

    /// <summary>Holds, swaps or lets go of a steering key for the frame about to run.</summary>
    public void Frame()
    {
        _reader.Observe();
        string? want = null;
        if (_game._pGameState == EGameState.RUNNING && EngineObject.Exists(_squad))
        {
            _reader.Steer(_squad);
            var error = _reader.LastTarget - _squad.Transform.Position.X;
            want = error > Band ? "d" : error < -Band ? "a" : null;
        }
        if (want == _held)
        {
            return;
        }
        if (_held != null)
        {
            XInput.KeyUp(_held);
        }
        if (want != null)
        {
            XInput.KeyDown(want);
        }
        _held = want;
        Changes++;
    }

    public void Dispose()
    {
        if (_held != null)
        {
            XInput.KeyUp(_held);
            _held = null;
        }
    }
}
