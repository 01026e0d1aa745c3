using System.Numerics;

public sealed partial class Character
{
    /// <summary>Seconds a member takes to walk up to its wall.</summary>
    public const float WALL_WALK_TIME = 0.5f;

    /// <summary>Seconds a member takes to walk up to the chest.</summary>
    public const float WIN_WALK_TIME = 1.0f;

    /// <summary>Seconds after reaching the chest before a member kicks.</summary>
    private const float WIN_KICK_DELAY = 1.0f;

    /// <summary>A timed step is due this close before its time, as a wait on the clock would end.</summary>
    private const double TIME_TOLERANCE = 1e-6;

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
                BeginWallWalk();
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
        _kickAt = Engine!.Time.TimeAsDouble + WIN_KICK_DELAY;
    }

    /// <summary>Sends the member to its squad's wall, to start walking after <paramref name="delay"/> seconds.</summary>
    internal void SendToWall(float delay)
    {
        _breakWallDelay = delay;
        SwitchState(EState.BREAK_WALL, null);
    }

    /// <summary>Waits for the member's turn, if it has to, then walks up to the wall.</summary>
    private void BeginWallWalk()
    {
        if (_breakWallDelay > 0f)
        {
            _wallStep = EWallStep.WAITING;
            _wallStepEnd = Engine!.Time.TimeAsDouble + _breakWallDelay;
            return;
        }
        WalkToWall();
    }

    private void WalkToWall()
    {
        var position = Transform.Position;
        var stand = _wallPosition - Transform.Forward * 2f;
        Engine!.Tweens.Move(Transform, new Vector3(position.X, position.Y, stand.Z), WALL_WALK_TIME);
        Bound()?.SetFloat(SPEED_STRINGTOHASH, 1f);
        _wallStep = EWallStep.WALKING;
        _wallStepEnd = Engine.Time.TimeAsDouble + WALL_WALK_TIME;
    }

    private void StrikeWall()
    {
        _wallStep = EWallStep.NONE;
        if (Bound() is { } animator)
        {
            animator.SetFloat(SPEED_STRINGTOHASH, 0f);
            animator.ApplyRootMotion = true;
            animator.SetTrigger(ATTACKING_STRINGTOHASH);
        }
        SetColour(SPENT_COLOUR);
    }

    /// <summary>
    /// The timed steps that follow a state's entry, whatever the game's state: the walk up to the wall and the strike,
    /// and the kick at the chest. Run each frame before the animation, as the waits of a routine would end.
    /// </summary>
    private void AdvanceTimedSteps()
    {
        if (_wallStep == EWallStep.NONE && _kickAt < 0)
        {
            return;
        }
        var now = Engine!.Time.TimeAsDouble;
        if (_wallStep != EWallStep.NONE && now >= _wallStepEnd - TIME_TOLERANCE)
        {
            if (_wallStep == EWallStep.WAITING)
            {
                WalkToWall();
            }
            else
            {
                StrikeWall();
            }
        }
        if (_kickAt >= 0 && now >= _kickAt - TIME_TOLERANCE)
        {
            _kickAt = -1;
            if (Bound() is { } animator)
            {
                animator.ApplyRootMotion = true;
                animator.SetTrigger(KICK_STRINGTOHASH);
            }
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
            // FindRenderer gave the matching parts this same material, so one assignment tints
            // them all.
            _renderer.Material.Color = colour;
        }
    }

    /// <summary>Leaves the squad's hierarchy, staying where it is in the world.</summary>
    private void Detach()
    {
        // Only the parent changes; _squad stays set, which lets BREAK_WALL look up the wall after
        // detaching.
        if (_squad != null && Transform.Parent != null && Transform.Parent == _squad.Transform)
        {
            Transform.SetParent(null, worldPositionStays: true);
        }
    }
}
