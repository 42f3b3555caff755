using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Orvane;

// The steering half of the player: one-finger touch steering (a vertical drag walks, a horizontal drag turns)
// and the rival auto-guide that walks the avatar to a rival and starts the duel through the HUD's gate.
public partial class Player
{
    public const string LockSound = "Matchmaking_Lock";
    public const string BrakeSound = "Matchmaking_Brake";

    /// <summary>Vertical drag, as a fraction of the screen height, that still means standing still.</summary>
    public float movementDeadZone = 0.025f;

    /// <summary>Further drag from standing to full speed, as a fraction of the screen height.</summary>
    public float movementPanRange = 0.1f;

    /// <summary>Degrees turned for a horizontal drag as long as the screen is high.</summary>
    public float turnSensitivity = 360f;

    public float turnSmoothingSeconds = 0.035f;

    /// <summary>Time for the speed ratio to go from 0 to 1.</summary>
    public float accelerationSeconds = 0.15f;

    /// <summary>Time for it to go from 1 to 0, also when reversing.</summary>
    public float brakingSeconds = 0.08f;

    public RivalMatchmaking.Motion matchmakingMotion = new();
    public float matchmakingLockVolume = 0.55f;
    public float matchmakingBrakeVolume = 0.82f;

    [NonSerialized] internal float _panOriginY;
    [NonSerialized] internal float _targetMovement;
    [NonSerialized] internal float _currentMovement;
    [NonSerialized] internal float _pendingTurn;
    [NonSerialized] internal RivalMatchmaking? _matchmaking;
    [NonSerialized] internal MatchmakingTargetView? _matchmakingTarget;
    [NonSerialized] internal bool _panDown;
    [NonSerialized] internal PanRecognizer? _pan;
    [NonSerialized] private TapRecognizer? _tap;
    [NonSerialized] private Action<GestureRecognizer>? panHandler;
    [NonSerialized] private Action<GestureRecognizer>? tapHandler;
    [NonSerialized] private Action<string>? progressHandler;

    /// <summary>The steering gesture.</summary>
    public PanRecognizer? pan => _pan;

    /// <summary>The rival auto-guide.</summary>
    public RivalMatchmaking? matchmaking => _matchmaking;

    /// <summary>The player may walk the avatar now.</summary>
    public bool CanExplore =>
        isActiveAndEnabled && GAME && GAME.state == Game.States.Playing && IsControllable && !movementLocked && Time.timeScale > 0f;

    /// <summary>A guide may run now: exploring, with a character, no round, no mini-game and no club session.</summary>
    public bool CanGuideRival =>
        CanExplore && character && canFight && consolebuttonLocked && !GAME.miniGame && !character.isPlaying && !SalonRoom.Active;

    /// <summary>The rival auto-guide is driving the avatar.</summary>
    public bool IsGuidingToRival => _matchmaking is { IsGuiding: true };

    // Before the first frame: the auto-guide, the friendship listener and the gestures.
    private void StartExploration()
    {
        _matchmaking = new RivalMatchmaking(matchmakingMotion, PlayMatchmakingBrake);
        progressHandler ??= OnRivalProgressChanged;
        RivalFriendshipProgress.Changed += progressHandler;
        InitPan();
    }

    /// <summary>Registers the steering pan (no movement threshold) and a tap with the gesture service.</summary>
    public void InitPan()
    {
        panHandler ??= OnPanUpdated;
        tapHandler ??= static _ => { };
        if (_pan is null)
        {
            _pan = new PanRecognizer { ThresholdPixels = 0f };
            _pan.StateUpdated += panHandler;
        }
        if (_tap is null)
        {
            _tap = new TapRecognizer();
            _tap.StateUpdated += tapHandler;
        }
        Gestures.Add(_pan);
        Gestures.Add(_tap);
        Gestures.ShowTouches = false;
    }

    // Every frame, before the record timer: a guide that may no longer run stops, then the steering.
    private void UpdateExploration()
    {
        if (IsGuidingToRival && !CanGuideRival) CancelMatchmaking();
        UpdateExplorationInput();
    }

    // Every physics step: the guide, and the duel gate when it arrives.
    public override void FixedUpdate()
    {
        if (!IsGuidingToRival) return;
        if (!CanGuideRival)
        {
            CancelMatchmaking();
            return;
        }
        var rival = _matchmaking!.Tick(GAME.map, character);
        if (!_matchmaking.IsGuiding) ClearMatchmakingTarget();
        if (rival && character.TrySelectMatchmakingRival(rival) && GAME.menuGame) GAME.menuGame.TryBeginChallenge(rival);
    }

    /// <summary>The steering's answer to every state change of the pan.</summary>
    public void OnPanUpdated(GestureRecognizer gesture)
    {
        if (gesture.State is GestureState.Ended or GestureState.Failed || !CanExplore)
        {
            ResetExplorationInput();
            return;
        }
        if (gesture.State == GestureState.Began)
        {
            // Touching the screen takes the avatar back from a guide.
            CancelMatchmaking();
            ResetExplorationInput();
            _panDown = true;
            _panOriginY = gesture.FocusY;
            return;
        }
        if (gesture.State != GestureState.Executing || !_panDown) return;
        float h = MathF.Max(1f, Screen.height);
        float dz = MathF.Max(0f, movementDeadZone);
        float r = MathF.Max(0.01f, movementPanRange);
        _pendingTurn += gesture.DeltaX / h * turnSensitivity;
        float offset = Mathf.Clamp((gesture.FocusY - _panOriginY) / h, -(dz + r), dz + r);
        // Past full speed the origin follows the finger, so a reversal takes effect at once.
        _panOriginY = gesture.FocusY - offset * h;
        float t = Mathf.Clamp01((MathF.Abs(offset) - dz) / r);
        float ratio = t * t * (3f - 2f * t);
        _targetMovement = offset < 0f ? -ratio : ratio;
    }

    /// <summary>Every frame while a drag is down: the smoothed turn and the speed ratio toward the requested one.</summary>
    public void UpdateExplorationInput()
    {
        if (!_panDown) return;
        if (!CanExplore)
        {
            ResetExplorationInput();
            return;
        }
        float dt = Time.deltaTime;
        float a = turnSmoothingSeconds <= 0f ? 1f : 1f - MathF.Exp(-dt / turnSmoothingSeconds);
        float turn = a * _pendingTurn;
        if (character && turn != 0f) character.transform.Rotate(Vector3.UnitY, turn, Space.Self);
        _pendingTurn -= turn;

        bool braking = (_currentMovement > 0f && _targetMovement < 0f) || (_currentMovement < 0f && _targetMovement > 0f)
            || MathF.Abs(_targetMovement) < MathF.Abs(_currentMovement);
        // A reversal brakes down to a standstill, then speeds up the other way.
        float seconds = braking ? brakingSeconds : accelerationSeconds;
        _currentMovement = Mathf.MoveTowards(_currentMovement, _targetMovement, dt / MathF.Max(0.01f, seconds));
        if (!character) return;
        if (_currentMovement != 0f) character.Move(_currentMovement);
        else character.StopMoving();
    }

    /// <summary>Back to standing: no drag, no ratios, the avatar stopped when a drag was down.</summary>
    public void ResetExplorationInput()
    {
        bool wasDown = _panDown;
        _panDown = false;
        _currentMovement = 0f;
        _pendingTurn = 0f;
        _targetMovement = 0f;
        if (wasDown && character) character.StopMoving();
    }

    /// <summary>Whether the guide button may show: a guide can run and a candidate exists (searched at most every 0.8 s).</summary>
    public bool HasMatchmakingRival() =>
        CanGuideRival && _matchmaking is not null
        && _matchmaking.HasCandidate(GAME.map, character, RESOURCESMANAGER ? RESOURCESMANAGER.numberMiniGames : 0);

    /// <summary>The guide button: starts a guide toward the best rival and shows the lock marker on it.</summary>
    public void BeginMatchmaking()
    {
        if (_panDown || !CanGuideRival || _matchmaking is null) return;
        if (!_matchmaking.Begin(GAME.map, character, RESOURCESMANAGER ? RESOURCESMANAGER.numberMiniGames : 0)) return;
        var hud = GAME.menuGame;
        var casual = hud ? hud.casualUI : null;
        var bindings = casual ? casual!.mainBindings : null;
        _matchmakingTarget = bindings ? bindings!.matchmakingTarget : null;
        if (_matchmakingTarget) _matchmakingTarget!.Follow(_matchmaking.Target, CAM ? CAM.ovCamera : Camera.main);
        Character.PlayEffect(LockSound, matchmakingLockVolume);
    }

    /// <summary>A duel started against <paramref name="rival"/>: the auto-guide avoids it next.</summary>
    public void RecordMatchmakingDuel(Challenger rival) => _matchmaking?.RecordDuel(rival);

    /// <summary>The friendship store changed: the guide rebuilds its candidates at once.</summary>
    public void OnRivalProgressChanged(string identity) => _matchmaking?.InvalidateProgress();

    public void CancelMatchmaking()
    {
        _matchmaking?.Cancel(character);
        ClearMatchmakingTarget();
    }

    public void ClearMatchmakingTarget()
    {
        if (_matchmakingTarget) _matchmakingTarget!.Clear();
        _matchmakingTarget = null;
    }

    public void PlayMatchmakingBrake() => Character.PlayEffect(BrakeSound, matchmakingBrakeVolume);

    /// <summary>Something takes the avatar over: the drag and any guide end.</summary>
    public void StopExploration()
    {
        ResetExplorationInput();
        CancelMatchmaking();
    }

    public override void OnDisable() => StopExploration();

    public override void OnApplicationFocus(bool focused)
    {
        if (!focused) StopExploration();
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) StopExploration();
    }

    public override void OnDestroy()
    {
        if (progressHandler is not null) RivalFriendshipProgress.Changed -= progressHandler;
        if (_pan is not null)
        {
            if (panHandler is not null) _pan.StateUpdated -= panHandler;
            Gestures.Remove(_pan);
        }
        if (_tap is not null)
        {
            if (tapHandler is not null) _tap.StateUpdated -= tapHandler;
            Gestures.Remove(_tap);
        }
        base.OnDestroy();
    }

    /// <summary>Clamps an angle in degrees between two limits across the 0/360 seam.</summary>
    public static float ClampAngle(float angle, float from, float to)
    {
        if (angle < 0f) angle += 360f;
        from += 360f;
        return angle > 180f ? MathF.Max(angle, from) : MathF.Min(angle, to);
    }
}
