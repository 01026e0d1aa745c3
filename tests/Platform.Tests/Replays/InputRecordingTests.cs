using System.Numerics;

namespace Platform.Tests.Replays;

/// <summary>
/// A run driven by every kind of input (keys, buttons, pointer, scroll, axes, touches, acceleration, the gamepad, focus,
/// pause, the screen's size), fed both between frames and by a source while polled, is recorded and played into a fresh engine:
/// every object is in the same place at every frame, and a playback that goes another way is caught at its frame.
/// </summary>
public sealed class InputRecordingTests
{
    /// <summary>Moves its object by whatever the input shows, so that any input lost, doubled or moved to another frame moves it elsewhere.</summary>
    private sealed class InputFollower : Component
    {
        public float Gain = 1f;

        protected override void OnUpdate()
        {
            var input = Engine!.Input;
            var p = Transform.LocalPosition;
            p.X += Gain * (input.GetAxis("Horizontal") + input.GetAxis("Lean") + (input.GetKeyDown(Key.Space) ? 1f : 0f) + input.MouseScrollDelta.Y);
            p.Y += Gain * (input.GetMouseButtonDown(0) ? 1f : 0f) + (input.MousePosition.X * 0.001f) + input.Acceleration.Z;
            p.X += Gain * (input.GetGamepadAxis(GamepadAxis.LeftX) + (input.GetGamepadButtonDown(GamepadButton.FaceDown) ? 2f : 0f));
            p.Y += input.IsGamepadConnected ? 0.5f : 0f;
            p.Z += input.TouchCount + (input.TouchCount > 0 ? input.GetTouch(0).Position.Y * 0.01f : 0f) + (Engine.Screen.Width * 1e-4f) + Engine.Time.DeltaTime;
            Transform.LocalPosition = p;
        }

        protected override void OnApplicationFocus(bool focused) => Transform.LocalScale *= focused ? 1.5f : 0.5f;

        protected override void OnApplicationPause(bool paused) => Transform.LocalRotation *= Quaternion.CreateFromYawPitchRoll(paused ? 0.3f : -0.1f, 0f, 0f);
    }

    /// <summary>A device that, when polled on a frame it has reports for, makes them: a press and release of a key in one poll, a drag of the pointer.</summary>
    private sealed class ScriptedSource : IInputSource
    {
        public Engine Engine = null!;

        public void Poll(InputState input)
        {
            switch (Engine.Time.FrameCount)
            {
                case 3:
                    input.SetKey(Key.Space, true);
                    break;
                case 4:
                    input.SetKey(Key.Space, false);
                    input.SetMousePosition(new Vector2(120, 300));
                    input.SetMouseButton(0, true);
                    break;
                case 6:
                    input.SetMousePosition(new Vector2(160, 310));
                    input.SetMouseButton(0, false);
                    input.SetTouch(3, new Vector2(50, 60));
                    break;
                case 8:
                    input.ReleaseTouch(3);
                    input.AddScroll(new Vector2(0, 2));
                    input.SetGamepadConnected(true);
                    input.SetGamepadButton(GamepadButton.FaceDown, true);
                    input.SetGamepadAxis(GamepadAxis.LeftX, 0.75f);
                    break;
                case 9:
                    input.SetGamepadButton(GamepadButton.FaceDown, false);
                    break;
                case 12:
                    input.SetGamepadConnected(false);
                    break;
            }
        }
    }

    /// <summary>Between frames: what a host or a test reports before a frame, by the frame it comes before.</summary>
    private static void Between(Engine engine, int next)
    {
        var input = engine.Input;
        switch (next)
        {
            case 2:
                input.SetKey(Key.D, true);
                break;
            case 5:
                input.SetAxisValue("Lean", 0.25f);
                engine.RaiseFocus(false);
                break;
            case 7:
                engine.RaiseFocus(true);
                engine.Screen.SetSize(720, 1280);
                input.SetAcceleration(new Vector3(0, 0, 0.5f));
                break;
            case 9:
                engine.RaisePause(true);
                input.ReleaseAll();
                break;
            case 10:
                engine.RaisePause(false);
                input.SetKey(Key.A, true);
                input.SetGamepadConnected(true);
                input.SetGamepadAxis(GamepadAxis.LeftX, -0.5f);
                input.SetGamepadButton(GamepadButton.FaceDown, true);
                break;
        }
    }

    private const int FrameCount = 14;

    private static readonly double[] Steps = [1 / 60.0, 0.021, 0.013, 1 / 30.0, 0.05, 0.004, 0.017];

    /// <summary>A fresh engine with the follower and the lean axis, as both the recorded and the played run start.</summary>
    private static (HeadlessHost Host, InputFollower Follower) NewRun(float gain = 1f)
    {
        var host = new HeadlessHost(new EngineOptions { InMemoryPreferences = true, Seed = 11 });
        host.Engine.Input.DefineAxis(new InputAxis("Lean", [], []));
        var obj = new SceneObject("Follower", host.Engine);
        var follower = obj.AddComponent<InputFollower>();
        follower.Gain = gain;
        return (host, follower);
    }

    private static InputTape Record(out List<ulong> hashes)
    {
        var (host, _) = NewRun();
        using (host)
        {
            var recorder = InputRecorder.Start(host.Engine);
            host.Engine.Input.Source = new ScriptedSource { Engine = host.Engine };
            hashes = new List<ulong>();
            for (var frame = 1; frame <= FrameCount; frame++)
            {
                Between(host.Engine, frame);
                host.StepFrame(Steps[frame % Steps.Length]);
                hashes.Add(WorldHash.Of(host.Engine));
            }
            recorder.Stop();
            return recorder.Tape;
        }
    }

    [Fact]
    public void EveryInputBetweenFramesAndInsideThePollPlaysBackToTheSamePlaceAtEveryFrame()
    {
        var tape = Record(out var recorded);
        Assert.Equal(FrameCount, tape.Frames);
        for (var i = 0; i < FrameCount; i++)
        {
            Assert.Equal(recorded[i], tape.FrameHash(i));
            Assert.Equal(Steps[(i + 1) % Steps.Length], tape.FrameSeconds(i));
        }
        // The input moved the follower: a run without it would end elsewhere.
        Assert.NotEqual(recorded[1], recorded[^1]);

        var (host, follower) = NewRun();
        using (host)
        {
            var player = InputPlayer.Start(host.Engine, InputTape.Read(tape.Bytes.ToArray()));
            var played = new List<ulong>();
            while (player.PlayFrame(host.StepFrame))
            {
                played.Add(WorldHash.Of(host.Engine));
            }
            Assert.True(player.IsFinished);
            Assert.Null(player.FirstDifference);
            Assert.Equal(recorded, played);
            Assert.Equal((720, 1280), (host.Engine.Screen.Width, host.Engine.Screen.Height));
            Assert.Equal(recorded[^1], player.LastHash);
            Assert.True(follower.Transform.LocalScale.X > 0.7f);
        }
    }

    [Fact]
    public void APlaybackThatGoesAnotherWayIsCaughtAtTheFirstFrameItDiffers()
    {
        var tape = Record(out _);
        // The same input into a follower that moves twice as far: it parts at the first frame a steering input counts.
        var (host, _) = NewRun(gain: 2f);
        using (host)
        {
            var player = InputPlayer.Start(host.Engine, tape);
            while (player.PlayFrame(host.StepFrame))
            {
            }
            Assert.Equal(1, player.FirstDifference);
        }
    }

    [Fact]
    public void ARecordingStartsAndPlaysOnlyBeforeTheFirstFrameAndOneAtATime()
    {
        var (host, _) = NewRun();
        using (host)
        {
            var recorder = InputRecorder.Start(host.Engine);
            Assert.Throws<InvalidOperationException>(() => InputPlayer.Start(host.Engine, new InputTape()));
            recorder.Stop();
            host.StepFrame();
            var late = Assert.Throws<InvalidOperationException>(() => InputRecorder.Start(host.Engine));
            Assert.Contains("before the engine's first frame", late.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheDigestSeesEveryPlaceToTheBitAndTheHierarchy()
    {
        using var a = new TestHost();
        using var b = new TestHost();
        SceneObject Build(Engine engine)
        {
            var parent = new SceneObject("Parent", engine);
            var child = new SceneObject("Child", engine);
            child.Transform.SetParent(parent.Transform, false);
            child.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
            new SceneObject("Other", engine).Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
            return child;
        }
        var childA = Build(a.Engine);
        var childB = Build(b.Engine);
        Assert.Equal(WorldHash.Of(a.Engine), WorldHash.Of(b.Engine));

        childB.Transform.LocalPosition = new Vector3(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(1f) + 1), 2f, 3f);
        Assert.NotEqual(WorldHash.Of(a.Engine), WorldHash.Of(b.Engine));
        childB.Transform.LocalPosition = childA.Transform.LocalPosition;
        Assert.Equal(WorldHash.Of(a.Engine), WorldHash.Of(b.Engine));

        childB.Transform.SetParent(null, false);
        Assert.NotEqual(WorldHash.Of(a.Engine), WorldHash.Of(b.Engine));
        childB.Transform.SetParent(b.Engine.Find("Parent")!.Transform, false);
        Assert.Equal(WorldHash.Of(a.Engine), WorldHash.Of(b.Engine));
        childB.SetActive(false);
        Assert.NotEqual(WorldHash.Of(a.Engine), WorldHash.Of(b.Engine));
    }
}
