using Cobaltyard.ArcadeDistrict;
using Handheld.Engine.Animation;
using Handheld.Engine.Navigation;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// A rival standing in the neighbourhood: it wanders, can be targeted and challenged, and during a duel scores
/// one point every random interval of the mini-game's (rank-scaled) bounds until it reaches the score to beat.
/// </summary>
public class Challenger : OVBehaviour
{
    public const float WinDelay = 0.2f;
    public const float DanceSeconds = 4f;
    public const float DefeatSeconds = 60f;
    public const float SpellPauseSeconds = 5f;

    /// <summary>0 to 6: scoring pace, title, colours and minimap pin.</summary>
    public int rank;

    /// <summary>A game this rival's deck must hold.</summary>
    public MiniGame? forceMiniGame;

    /// <summary>Its first source is aimed at the main camera before the first frame.</summary>
    public LookAtConstraint? lookAtConstraint;

    /// <summary>Selects the voice set "Man" or "Woman".</summary>
    public bool isMan = true;

    /// <summary>The rank-coloured marker over the rival.</summary>
    public Image? arrow;

    /// <summary>The rival's localized rank title.</summary>
    public Text? title;

    /// <summary>Champions roam between the map's champion spots.</summary>
    public bool isChampion;

    [NonSerialized] internal NavMeshAgent? _agent;

    /// <summary>Distance to the wander target at which the next one is picked.</summary>
    public float _destinationRange;

    [NonSerialized] internal Animator? _animator;
    [NonSerialized] internal bool _isPlaying;
    [NonSerialized] internal Vector3 _lastMotionPosition;
    [NonSerialized] internal float _lastMovingTime = -1f;

    /// <summary>Beaten or winning, not yet readied: the rival cannot be targeted or challenged.</summary>
    public bool isDefeat;

    public bool canMove = true;
    public bool canMoveInitialy = true;

    /// <summary>Range of the random x and z offsets of wander targets around the start position.</summary>
    public float _min = -15f;
    public float _max = 15f;

    [NonSerialized] internal Vector3 _initialPos;
    public bool isSeated;

    /// <summary>The rank as authored.</summary>
    public int dayRank;

    private static readonly int WalkHash = Animator.StringToHash("Walk");
    private Action? languageChanged;

    /// <summary>The scoring clock is running.</summary>
    public bool IsScoring => _isPlaying;

    public override void Awake()
    {
        base.Awake();
        _agent = sceneObject.GetComponent<NavMeshAgent>();
        _animator = sceneObject.GetComponentInChildren<Animator>(true);
        CharacterMovementPuffs.Attach(this);
        dayRank = rank;
        _lastMotionPosition = transform.position;
    }

    public override void Start()
    {
        _initialPos = transform.position;
        if (isSeated && sceneObject.GetComponent<NeighborhoodSeatedResident>() is not null) canMove = false;
        if (canMoveInitialy) SetDestination();
        SetupUI();
        var i18n = OVMANAGER ? OVMANAGER.i18nManager : null;
        if (i18n)
        {
            languageChanged ??= SetupUI;
            i18n!.onChange.AddListener(languageChanged);
        }
        AimLookAt();
        var hud = GAME ? GAME.menuGame : null;
        if (hud && hud!.menuMinimap) hud.menuMinimap!.AddToChallengers(transform, rank, isChampion);
    }

    // Rivals come and go with their maps while the language manager lives on: never leave a listener behind.
    public override void OnDestroy()
    {
        var i18n = OVMANAGER ? OVMANAGER.i18nManager : null;
        if (languageChanged is not null && i18n) i18n!.onChange.RemoveListener(languageChanged);
        base.OnDestroy();
    }

    private bool AgentUsable => _agent && _agent!.isActiveAndEnabled && _agent.isOnNavMesh;

    /// <summary>Picks the next wander target: a champion spot, or a random point around the start position.</summary>
    public void SetDestination()
    {
        if (!canMove || !AgentUsable) return;
        var poses = GAME && GAME.map ? GAME.map!.travelChampionPoses : null;
        if (isChampion && poses is { Count: > 0 })
        {
            var spot = poses[Random.Range(0, poses.Count)];
            if (spot) _agent!.SetDestination(spot.position);
        }
        else if (!isChampion)
        {
            float u = Random.Range(_min, _max);
            float w = Random.Range(_min, _max);
            _agent!.SetDestination(_initialPos + new Vector3(u, 0f, w));
        }
        _destinationRange = Random.Range(1, 10);
    }

    // After every per-frame update: the next wander target and the walk animation from one position sample.
    public override void LateUpdate()
    {
        var position = transform.position;
        bool walking = canMove && !isSeated && AgentUsable;
        bool stopped = walking && _agent!.isStopped;
        if (walking && !stopped && !_agent!.pathPending && Vector3.Distance(position, _agent.destination) < _destinationRange)
            SetDestination();
        float dx = position.X - _lastMotionPosition.X;
        float dz = position.Z - _lastMotionPosition.Z;
        float moved = MathF.Sqrt(dx * dx + dz * dz);
        _lastMotionPosition = position;
        float dt = Time.deltaTime;
        if (walking && !stopped && dt > 0f && moved > 0.08f * dt && moved < MathF.Max(0.5f, _agent!.speed * dt * 3f))
            _lastMovingTime = Time.time;
        bool walk = walking && !stopped && dt > 0f && Time.time - _lastMovingTime < 0.12f;
        if (_animator) _animator!.SetBool(WalkHash, walk);
    }

    /// <summary>Stops or restarts the rival's walk.</summary>
    public void StopAgent(bool stop)
    {
        if (AgentUsable) _agent!.isStopped = stop;
        if (!stop) return;
        _lastMovingTime = -1f;
        if (_animator) _animator!.SetBool(WalkHash, false);
    }

    /// <summary>The rival's rank colour and localized title.</summary>
    public void SetupUI()
    {
        if (!RESOURCESMANAGER) return;
        var colors = RESOURCESMANAGER.rankColors;
        var keys = RESOURCESMANAGER.ranks;
        if (arrow && rank >= 0 && rank < colors.Length) arrow!.color = colors[rank];
        if (title && rank >= 0 && rank < keys.Length) title!.text = GameLocalization.Get(keys[rank]);
    }

    // The rival's badge faces the main camera.
    private void AimLookAt()
    {
        var camera = CAM ? CAM.ovCamera : null;
        if (!lookAtConstraint || camera is null || !camera) return;
        var source = new ConstraintSource(camera.transform, 1f);
        if (lookAtConstraint!.sourceCount > 0) lookAtConstraint.SetSource(0, source);
        else lookAtConstraint.AddSource(source);
    }

    /// <summary>Registers the rival's minimap pin again.</summary>
    public void UpdateMinimap()
    {
        var hud = GAME ? GAME.menuGame : null;
        var minimap = hud ? hud!.menuMinimap : null;
        if (!minimap) return;
        var table = isChampion ? minimap!.champions : minimap!.challengers;
        if (table.TryGetValue(transform, out var pin) && pin) Destroy(pin);
        minimap.AddToChallengers(transform, rank, isChampion);
    }

    /// <summary>The duel's countdown: the challenge animation and voice.</summary>
    public void LaunchAnimChallenge()
    {
        Trigger("Challenge");
        PlaySound("Challenger" + Voice + Random.Range(1, 4), 1f, Random.Range(1f, 1.4f));
    }

    private void Trigger(string name)
    {
        if (_animator) _animator!.SetTrigger(name);
    }

    /// <summary>The player challenged the rival: it stops and turns in 0.5 s to face the avatar.</summary>
    public void WaitFight()
    {
        if (canMove) StopAgent(true);
        var character = PLAYER ? PLAYER.character : null;
        if (!character) return;
        var p = character!.transform.position;
        transform.TweenLookAt(new Vector3(p.X, 0f, p.Z), 0.5f);
    }

    /// <summary>Starts the scoring clock; every interval, the first too, is drawn from the rank-scaled bounds.</summary>
    public void Challenged()
    {
        _isPlaying = true;
        ScheduleTick();
    }

    private void ScheduleTick()
    {
        var mini = GAME ? GAME.miniGame : null;
        if (!mini) return;
        mini!.RivalBounds(out float min, out float max);
        Invoke(nameof(Playing), Random.Range(min, max));
    }

    /// <summary>One tick of the clock, scheduled by name: a point, the pending win at the score to beat, the next tick.</summary>
    public void Playing()
    {
        if (!_isPlaying) return;
        var character = PLAYER ? PLAYER.character : null;
        if (!character || !character!.isPlaying) return;
        var mini = GAME ? GAME.miniGame : null;
        if (!mini) return;
        if (GAME.challengerScore < mini!.scoreToBeat) GAME.AddChallengerPoint(1);
        if (GAME.challengerScore == mini.scoreToBeat) InvokeCallback(WinDelay, Win);
        ScheduleTick();
    }

    /// <summary>The rival reached the score to beat: it dances, then the player loses.</summary>
    public void Win()
    {
        var character = PLAYER ? PLAYER.character : null;
        if (!character || !character!.isPlaying) return;
        VoiceSound(true);
        isDefeat = true;
        Trigger("Dance");
        InvokeCallback(DanceSeconds, () =>
        {
            _isPlaying = false;
            if (canMove)
            {
                StopAgent(false);
                SetDestination();
            }
            Trigger("Idle");
            ResetDefeat();
        });
        PLAYER.Loose();
    }

    /// <summary>The player won the duel.</summary>
    public virtual void Lose()
    {
        VoiceSound(false);
        _isPlaying = false;
        isDefeat = true;
        Trigger("Defeat");
        ResetDefeat();
    }

    /// <summary>The rival becomes challengeable again 60 s of game time later.</summary>
    public void ResetDefeat() => InvokeCallback(DefeatSeconds, () => isDefeat = false);

    /// <summary>Makes the rival available again at once: every pending tick, win, reset and spell pause is dropped.</summary>
    public void ReadyForCartridgeRematch()
    {
        CancelInvoke();
        StopAllRoutines();
        _isPlaying = false;
        isDefeat = false;
        Trigger("Idle");
        if (canMove && _agent && _agent!.isOnNavMesh)
        {
            StopAgent(false);
            SetDestination();
        }
    }

    /// <summary>A spell cast at the rival: spell 2 takes two points, any other pauses its clock for 5 s.</summary>
    public void AttackId(int id)
    {
        if (id == 2)
        {
            GAME.AddChallengerPoint(-2);
            return;
        }
        _isPlaying = false;
        // The pending tick would otherwise run beside the chain restarted after the pause.
        CancelInvoke(nameof(Playing));
        Trigger("Attack" + id);
        // A second pause replaces the first: two pending resumes would restart two chains.
        if (spellPause is not null) StopRoutine(spellPause);
        var character = PLAYER ? PLAYER.character : null;
        int round = character ? character!.consoleRoundVersion : 0;
        spellPause = InvokeCallback(SpellPauseSeconds, () =>
        {
            spellPause = null;
            // A pause outliving its round resumes nothing: the rival of a later duel starts its own clock.
            var now = PLAYER ? PLAYER.character : null;
            if (!now || !now!.isPlaying || now.consoleRoundVersion != round) return;
            _isPlaying = true;
            Playing();
        });
    }

    [NonSerialized] private Routine? spellPause;

    public void VoiceSound(bool isWin)
    {
        PlaySound((isWin ? "Victory" : "Defeat") + Voice + Random.Range(1, 5), 1f, Random.Range(1f, 1.4f));
    }

    private string Voice => isMan ? "Man" : "Woman";

    private static void PlaySound(string name, float volume, float pitch)
    {
        if (OVMANAGER && OVMANAGER.soundManager) OVMANAGER.soundManager.PlayEffect(name, volume, pitch);
    }
}
