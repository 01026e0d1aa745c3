using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Hears every report made to an <see cref="InputState"/> that changes what it holds, in the order they were made: what
/// an input recording writes down. A release of everything is heard once, as itself.
/// </summary>
internal interface IInputTap
{
    void Key(Key key, bool down);

    void MouseButton(int button, bool down);

    void MousePosition(Vector2 position);

    void Scroll(Vector2 delta);

    void Axis(string name, float value);

    void Touch(int fingerId, Vector2 position);

    void TouchReleased(int fingerId);

    void TouchesReleased();

    void ReleaseAll();

    void Acceleration(Vector3 acceleration);

    void GamepadConnected(bool connected);

    void GamepadButton(GamepadButton button, bool down);

    void GamepadAxis(GamepadAxis axis, float value);
}
