using System.Collections;
using System.Numerics;

public sealed partial class Character
{
    /// <summary>Seconds a member takes to walk up to its wall.</summary>
    public const float WALL_WALK_TIME = 0.5f;

    /// <summary>Seconds a member takes to walk up to the chest.</summary>
    public const float WIN_WALK_TIME = 1.0f;

    /// <summary>Colour of a waiting character.</summary>
    public static readonly Color WAITING_COLOUR = Color.White;

    /// <summary>Colour of a character that struck its wall (and of a tired one).</summary>
    public static readonly Color SPENT_COLOUR = new(1f, 0.92f, 0.016f, 1f);

    /// <summary>
    /// Switches to <paramref name="state"/> and performs its entry actions; nothing when already in it.
    /// <see cref="EState.BREAK_WALL"/> takes the delay in seconds (a float) as its first parameter.
    /// </summary>
    public void SwitchState(EState state, object[]? parameters)
    {
        if (state == _currentState)
        {
            return;
        }
        _currentState = state;
        switch (state)
        {
            case EState.WAITING:
                SetColour(WAITING_COLOUR);
                SetMarked(AccessSettings._pPalette);
                Bound()?.SetBool(IS_WAITING_STRINGTOHASH, true);
                break;
            case EState.SQUAD:
                Join();
                break;
            case EState.BREAK_WALL:
                if (parameters is { Length: > 0 } && parameters[0] is float delay)
                {
                    _breakWallDelay = delay;
                }
                Detach();
                var wall = _squad?._pWall;
                if (wall != null)
                {
                    _wallPosition = wall.Transform.Position;
                    Transform.LookAt(_wallPosition);
                }
                else
                {
                    _wallPosition = Transform.Position + Transform.Forward * 2f;
                }
                if (_agent != null)
                {
                    _agent.Enabled = false;
                }
                StartRoutine(WallRoutine());
                break;
            case EState.DEFEAT:
                Bound()?.SetTrigger(DEFEAT_STRINGTOHASH);
                Bound()?.SetFloat(SPEED_STRINGTOHASH, 0f);
                Detach();
                break;
            case EState.DEAD:
                SetMarked(false);
                if (_agent != null)
                {
                    _agent.Enabled = false;
                }
                if (_body != null)
                {
                    _body.Velocity = _killForce;
                }
                if (_physicsPuppet != null)
                {
                    _physicsPuppet.Mode = PuppetMode.Active;
                }
                if (EngineObject.Exists(_squad))
                {
                    _squad!.RemoveCharacter(this);
                }
                Bound()?.SetBool(IS_DEAD_STRINGTOHASH, true);
                Detach();
                break;
            case EState.TIRED:
                SetColour(SPENT_COLOUR);
                Detach();
                break;
            case EState.WIN:
                EnterWin();
                break;
        }
    }

    private void Join()
    {
        if (!EngineObject.Exists(_squad) || _agent == null)
        {
            return;
        }
        if (_collider != null)
        {
            _collider.Enabled = false;
        }
        SetColour(AccessPalette.MemberColour(_squad!));
        SetMarked(false);
        if (Bound() is { } animator)
        {
            animator.SetBool(IS_WAITING_STRINGTOHASH, false);
            animator.ApplyRootMotion = false;
        }
        _agent.Enabled = true;
        _agent.IsStopped = false;
        Transform.SetParent(_squad!.Transform, worldPositionStays: true);
    }

    private void EnterWin()
    {
        if (_agent != null)
        {
            _agent.Enabled = false;
        }
        Detach();
        var chest = GameController._pExists ? GameController._pInstance!._pChestTrans : null;
        if (chest != null)
        {
            var (q, spot) = ChooseEndingSpot(chest);
            Transform.LookAt(q);
            Engine!.Tweens.Move(Transform, spot, WIN_WALK_TIME);
        }
        StartRoutine(WinRoutine());
    }

    private IEnumerator WallRoutine()
    {
        if (_breakWallDelay > 0f)
        {
            yield return _wait.For(_breakWallDelay);
        }
        var position = Transform.Position;
        var stand = _wallPosition - Transform.Forward * 2f;
        Engine!.Tweens.Move(Transform, new Vector3(position.X, position.Y, stand.Z), WALL_WALK_TIME);
        Bound()?.SetFloat(SPEED_STRINGTOHASH, 1f);
        yield return _wait.For(WALL_WALK_TIME);
        if (Bound() is { } animator)
        {
            animator.SetFloat(SPEED_STRINGTOHASH, 0f);
            animator.ApplyRootMotion = true;
            animator.SetTrigger(ATTACKING_STRINGTOHASH);
        }
        SetColour(SPENT_COLOUR);
    }

    private IEnumerator WinRoutine()
    {
        yield return _winWait.For(1.0f);
        if (Bound() is { } animator)
        {
            animator.ApplyRootMotion = true;
            animator.SetTrigger(KICK_STRINGTOHASH);
        }
    }

    /// <summary>Shows or hides the loose runner's ring of the colour-blind palette.</summary>
    private void SetMarked(bool marked)
    {
        if (_marker != null && EngineObject.Exists(_marker) && _marker.ActiveSelf != marked)
        {
            _marker.SetActive(marked);
        }
    }

    private void SetColour(Color colour)
    {
        if (_renderer != null)
        {
            _renderer.Material.Color = colour;
        }
    }

    /// <summary>Leaves the squad's hierarchy, staying where it is in the world.</summary>
    private void Detach()
    {
        if (_squad != null && Transform.Parent != null && Transform.Parent == _squad.Transform)
        {
            Transform.SetParent(null, worldPositionStays: true);
        }
    }
}
