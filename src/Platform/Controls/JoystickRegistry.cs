namespace Platform.Controls;

/// <summary>The on-screen joysticks of one engine by name; it feeds each enabled one the frame's input.</summary>
public sealed class JoystickRegistry
{
    private readonly List<Joystick> _joysticks = new();

    /// <summary>Joysticks that have woken and not been destroyed, enabled or not.</summary>
    public IReadOnlyList<Joystick> All => _joysticks;

    /// <summary>The first registered joystick of that name, or null.</summary>
    public Joystick? Find(string name)
    {
        for (var i = 0; i < _joysticks.Count; i++)
        {
            if (_joysticks[i].LookupName == name)
            {
                return _joysticks[i];
            }
        }
        return null;
    }

    /// <summary>Reads the frame's input into every enabled joystick; <paramref name="deltaTime"/> is the frame's real time.</summary>
    public void Sample(InputState input, Screen screen, float deltaTime, bool pointerCaptured = false)
    {
        for (var i = 0; i < _joysticks.Count; i++)
        {
            var joystick = _joysticks[i];
            if (joystick.IsActiveAndEnabled)
            {
                joystick.Sample(input, screen, deltaTime, pointerCaptured);
            }
        }
    }

    internal void Register(Joystick joystick)
    {
        if (_joysticks.Contains(joystick))
        {
            return;
        }
        var other = Find(joystick.LookupName);
        if (other != null)
        {
            Log.Warning($"[Joystick] Two joysticks are named [{joystick.LookupName}]; lookups find the first one, on [{other.SceneObject.Path}].");
        }
        _joysticks.Add(joystick);
    }

    internal void Unregister(Joystick joystick) => _joysticks.Remove(joystick);
}
