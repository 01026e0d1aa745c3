/// <summary>
/// Holds a gallery model in one pose: sets its animator's parameters when it starts and pulls a trigger (or replays a
/// clip of its clip player) every few seconds, so one-shot moves keep showing.
/// </summary>
public sealed class GalleryPose : Component
{
    private Animator? _animator;
    private ClipPlayer? _clipPlayer;
    private float _nextRepeat;

    /// <summary>Value of the float parameter "Speed".</summary>
    public float _speed;

    /// <summary>Value of the bool parameter "IsWaiting".</summary>
    public bool _isWaiting;

    /// <summary>Value of the bool parameter "IsDead".</summary>
    public bool _isDead;

    /// <summary>Trigger pulled at the start and then every <see cref="_repeatSeconds"/>; empty for none.</summary>
    public string _trigger = "";

    /// <summary>Clip of the clip player replayed every <see cref="_repeatSeconds"/>; empty for none.</summary>
    public string _clip = "";

    /// <summary>Seconds between repeats; 0 pulls the trigger once.</summary>
    public float _repeatSeconds;

    /// <summary>Seconds before the first trigger or clip.</summary>
    public float _startDelay;

    protected override void OnStart()
    {
        base.OnStart();
        _animator = GetComponentInChildren<Animator>();
        _clipPlayer = GetComponentInChildren<ClipPlayer>();
        if (_animator != null)
        {
            _animator.SetFloat("Speed", _speed);
            _animator.SetBool("IsWaiting", _isWaiting);
            _animator.SetBool("IsDead", _isDead);
        }
        _nextRepeat = Engine!.Time.Time + _startDelay;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var now = Engine!.Time.Time;
        if (_nextRepeat < 0 || now < _nextRepeat)
        {
            return;
        }
        if (_trigger.Length > 0)
        {
            _animator?.SetTrigger(_trigger);
        }
        if (_clip.Length > 0)
        {
            _clipPlayer?.Play(_clip);
        }
        _nextRepeat = _repeatSeconds > 0 ? _nextRepeat + _repeatSeconds : -1;
    }
}
