using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// Plays whatever level is loaded with the mouse by reading the scene, not a route. It holds the pointer
/// and steers along the cheapest way through the road ahead: beatable enemies and pickups bring levels,
/// stronger enemies and hazards end the run, subtractors take levels; and it taps through a tap duel.
/// Told to throw the run, it steers into the nearest danger ahead instead. Before the first press it deals
/// with what stands over the start screen as a player would: it presses the button an onboarding hint
/// points at (and closes the shop or the missions it opens), claims what the seven-day rewards hold and
/// closes them, and declines the VIP level offer (or takes it, told to). Call <see cref="Frame"/>
/// before each step of the world. Once a level's things are gathered (on load and once a second), a
/// frame allocates nothing.
/// </summary>
public sealed class ScriptedPlayer
{
    private const float LookAhead = 20f;
    private const float SliceLength = 0.5f;
    private const int Slices = (int)(LookAhead / SliceLength);
    private const float LaneStep = 0.1f;
    private const int MaxLanes = 96;

    /// <summary>Metres the fighter moves sideways per metre it runs: the plan assumes it and the steering keeps to it.</summary>
    private const float SideReach = 0.5f;

    /// <summary>Room kept from a danger; a gain is counted only with this much overlap.</summary>
    private const float Margin = 0.2f;

    /// <summary>The cost of a run's end, against levels won or lost.</summary>
    private const float Fatal = 1000f;

    private const int RescanFrames = 60;

    private enum Kind : byte { Enemy, Pickup, Taker, Hazard }

    /// <summary>The fighter's boxes by what they meet.</summary>
    private enum Role : byte { Any, Fist, Pickup, Hurt }

    private struct Thing
    {
        public Component Source;
        public Collider Box;
        public Kind Kind;
        public Vector3 SeenAt;
        public double Percent;
        public float Lateral;
        public Vector3 Right;
        public Vector3 Forward;
    }

    private readonly World _world;
    private readonly List<Thing> _things = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<BoxCollider> _ownBoxes = new();
    private readonly float[] _cost = new float[Slices * MaxLanes];
    private readonly float[] _value = new float[Slices * MaxLanes];
    private readonly Gainful[] _gains = new Gainful[64];
    private int _gainCount;
    private int _step;

    /// <summary>Something in sight that brings levels: the lane to be in, and the slice where it is met.</summary>
    private struct Gainful
    {
        public int Lane;
        public int Slice;
        public float Value;
        public bool Letter;
    }

    private int _scannedLoad = -1;
    private int _framesSinceScan;
    private PlayerController? _player;
    private SplineFollower? _follower;
    private PlayerMovementController? _movement;
    private SplinePath? _path;
    private bool _down;
    private bool _pressed;
    private float _x;
    private int _tapFrame;
    private bool _menuDown;
    private bool _ran;
    private Vector2 _menuAt;
    private OnBoardingManger? _onboarding;
    private VipLevelPopup? _vipOffer;
    private ShopUI? _shop;
    private DailyMissionManager? _missions;
    private DailyRewardsUI? _sevenDay;

    public ScriptedPlayer(World world) => _world = world;

    /// <summary>Steer into the nearest danger ahead instead of away from it.</summary>
    public bool ThrowRun { get; set; }

    /// <summary>
    /// A level's way through, as its description gives it: steer to each lane until the fighter passes
    /// each fraction of the main road. Without one, or off the main road, the player reads the road itself.
    /// </summary>
    public double[][]? Plan { get; set; }

    private SplinePath? _mainRoad;

    /// <summary>Takes a pit stop's offer by its button; otherwise the player runs past it.</summary>
    public bool TakePitStops { get; set; }

    /// <summary>Pit stop offers seen open, and those taken by their button.</summary>
    public int PitStopsOffered { get; private set; }
    public int PitStopsTaken { get; private set; }

    /// <summary>Plays the VIP level offer's video instead of declining it.</summary>
    public bool TakeVipOffer { get; set; }

    /// <summary>Deals with what stands over the start screen but keeps the first press back (the player has errands there first).</summary>
    public bool HoldStart { get; set; }

    /// <summary>A screen over the start screen that the player answers before playing, or a tap on one under way.</summary>
    public bool MenuUp => _menuDown || Blocked();

    private PitstopRVPopup? _pitPopup;
    private bool _pitAnswered;
    private bool _pitSeen;
    private int _pitTap;

    /// <summary>Frames between two taps in a tap duel: 2 is as fast as a finger goes, more loses the duel sooner.</summary>
    public int TapEvery { get; set; } = 2;

    private float PressY => _world.Screen.height * 0.3f;

    /// <summary>Decides this frame's pointer: the first press, steering, duel taps, or nothing once the attempt has ended.</summary>
    public void Frame()
    {
        var player = PlayerController.instance;
        if (player is null)
        {
            Release();
            return;
        }
        if (!ReferenceEquals(player, _player)) Bind(player);
        if (_scannedLoad != _world.Scenes.LoadCount || ++_framesSinceScan >= RescanFrames) Scan();
        if (MenuInTheWay()) return;
        if (HoldStart && !_pressed)
        {
            Release();
            return;
        }
        // The flag stays up from the last attempt until the first press of this one.
        if (_pressed && GameEvents.levelEnded)
        {
            Release();
            // A press that started no run (it landed on a screen that came up) is tried again.
            if (!_ran) _pressed = false;
            return;
        }
        if (_pressed) _ran = true;

        var duel = FinalGameManager.instance;
        if (duel is not null && duel.PlayerCanAttack)
        {
            // A tap is a press on one frame and a release on a later one.
            if (_down) Release();
            else if (++_tapFrame >= TapEvery)
            {
                _tapFrame = 0;
                Press(_world.Screen.width / 2f);
            }
            return;
        }
        if (PitStopOffer()) return;
        if (!_down)
        {
            Press(_world.Screen.width / 2f);
            return;
        }
        if (_movement is null || _follower is null) return;
        // The offset follows the pointer at once; it is moved no faster than the plan assumes.
        float most = SideReach * MathF.Max(_movement.CurrentSpeed, 1f) * _world.Clock.deltaTime;
        float move = Math.Clamp(ChooseOffset() - _movement.XOffset, -most, most);
        if (_movement.SteeringGain > 0f) _x = Math.Clamp(_x + move / _movement.SteeringGain * _world.Screen.width, 0, _world.Screen.width);
        _world.Input.QueuePointer(0, true, new Vector2(_x, PressY));
    }

    /// <summary>Taps what a screen over the start asks for; true while one stands in the way of the first press.</summary>
    private bool MenuInTheWay()
    {
        if (_menuDown)
        {
            // A tap is a press on one frame and a release on the next.
            _menuDown = false;
            _world.Input.QueuePointer(0, false, _menuAt);
            return true;
        }
        if (!Blocked()) return false;
        if (_down)
        {
            // A press that came as a screen opened landed on it and started nothing: let go, and deal with the screen first.
            Release();
            _pressed = false;
            return true;
        }
        if (AnswerVipOfferOnTop()) return true;
        if (_sevenDay is { IsOpen: true } sevenDay)
        {
            // A day's prizes are shown over the screen first; then the next day to claim, or the close button.
            if (PrizesSpawner.Instance is { IsShowing: true }) return true;
            var slots = sevenDay.GetComponentsInChildren<DailyRewardSlot>();
            var claim = Array.Find(slots, s => s.Claimable);
            if (claim is not null) TapOn(claim.gameObject);
            else if (sevenDay.Close is { } shut) TapOn(shut.gameObject);
            return true;
        }
        if (_shop is { IsOpen: true, Back: { } back })
        {
            TapOn(back.gameObject);
            return true;
        }
        if (_missions is { popupShown: true, Close: { } close })
        {
            TapOn(close.gameObject);
            return true;
        }
        if (_onboarding is not null && _onboarding.OnBoardingIsActive())
        {
            if (_onboarding.Hinted is Component hinted) TapOn(hinted.gameObject);
            return true;
        }
        if (_vipOffer is { IsShown: true, Close: { } decline, Play: { } play })
        {
            TapOn(TakeVipOffer ? play.gameObject : decline.gameObject);
            return true;
        }
        return false;
    }

    /// <summary>The VIP offer can come up over the seven-day rewards: whichever is on top is answered first.</summary>
    private bool AnswerVipOfferOnTop()
    {
        if (_vipOffer is not { IsShown: true, Close: { } decline, Play: { } play }) return false;
        var target = (TakeVipOffer ? play : decline).gameObject;
        if (target.GetComponent<UIRect>() is not { } rect) return false;
        var r = rect.GetScreenRect();
        var hit = UIRaycaster.Raycast(_world, new Vector2(r.x + r.width / 2, r.y + r.height / 2))?.transform;
        if (hit is null || !hit.IsChildOf(target.transform) && !ReferenceEquals(hit, target.transform)) return false;
        TapOn(target);
        return true;
    }

    private bool Blocked() =>
        _onboarding is not null && _onboarding.OnBoardingIsActive() || _vipOffer is { IsShown: true } || _shop is { IsOpen: true } || _missions is { popupShown: true }
        || _sevenDay is { IsOpen: true };

    private void TapOn(GameObject target)
    {
        if (target.GetComponent<UIRect>() is not { } rect) return;
        var r = rect.GetScreenRect();
        _menuAt = r.Centre();
        _menuDown = true;
        _world.Input.QueuePointer(0, true, _menuAt);
    }

    public void Release()
    {
        if (!_down) return;
        _down = false;
        _world.Input.QueuePointer(0, false, new Vector2(_x, PressY));
    }

    /// <summary>What the player sees ahead, for a failure message.</summary>
    public string Seen()
    {
        var parts = new List<string>();
        double here = _follower?.percent ?? 0, length = _follower?.spline?.length ?? 1;
        foreach (var t in _things)
        {
            if (!Live(t)) continue;
            float ahead = (float)((t.Percent - here) * length);
            if (ahead < -1f || ahead > LookAhead) continue;
            parts.Add($"{t.Kind} {t.Source.gameObject.name} {ahead:F1} m ahead at {t.Lateral:F2} \u00b1{HalfSide(t):F2}");
        }
        return string.Join("; ", parts);
    }

    // An open offer is answered once: taken by lifting the finger and tapping its button, or let run out.
    private bool PitStopOffer()
    {
        if (_pitPopup is not { Shown: true } popup)
        {
            _pitAnswered = false;
            _pitSeen = false;
            return false;
        }
        if (!_pitSeen) PitStopsOffered++;
        _pitSeen = true;
        if (_pitAnswered || !TakePitStops || popup.GetIt is not { gameObject.activeInHierarchy: true } accept) return false;
        if (_down)
        {
            Release();
            return true;
        }
        var r = accept.GetComponent<UIRect>()!.GetScreenRect();
        var at = r.Centre();
        _world.Input.QueuePointer(0, ++_pitTap % 2 == 1, at);
        if (_pitTap % 2 == 0)
        {
            _pitAnswered = true;
            PitStopsTaken++;
        }
        return true;
    }

    private void Press(float x)
    {
        _down = true;
        _pressed = true;
        _x = x;
        _world.Input.QueuePointer(0, true, new Vector2(x, PressY));
    }

    private void Bind(PlayerController player)
    {
        _player = player;
        _follower = player.GetComponent<SplineFollower>();
        _mainRoad = null;
        _movement = player.GetComponent<PlayerMovementController>();
        _ownBoxes.Clear();
        player.gameObject.GetComponentsInChildren(_ownBoxes);
        _down = false;
        _pressed = false;
        _ran = false;
        _tapFrame = 0;
        _scannedLoad = -1;
    }

    /// <summary>Gathers what stands on the level and matters to the fighter, by what it is.</summary>
    private void Scan()
    {
        if (_scannedLoad != _world.Scenes.LoadCount)
        {
            _onboarding = Component.FindObjectOfType<OnBoardingManger>(includeInactive: true);
            _vipOffer = Component.FindObjectOfType<VipLevelPopup>(includeInactive: true);
            _shop = Component.FindObjectOfType<ShopUI>(includeInactive: true);
            _missions = Component.FindObjectOfType<DailyMissionManager>(includeInactive: true);
            _sevenDay = Component.FindObjectOfType<DailyRewardsUI>(includeInactive: true);
            _menuDown = false;
        }
        _scannedLoad = _world.Scenes.LoadCount;
        _framesSinceScan = 0;
        _things.Clear();
        _pitPopup = null;
        foreach (var go in _world.Objects)
        {
            if (go.TryGetComponent<PitstopRVPopup>(out var popup)) _pitPopup = popup;
            if (!go.activeInHierarchy) continue;
            if (go.GetComponentInParent<PitStopController>() is not null) continue; // a pit stop's lane is not on the road
            if (go.GetComponentInParent<TargetBossManager>() is not null) continue; // the boss is fought at the end, not steered to
            if (go.TryGetComponent<EnemyController>(out var enemy)) Add(enemy, Kind.Enemy);
            else if (go.TryGetComponent<CollectableController>(out var pickup)) Add(pickup, Kind.Pickup);
            else if (go.TryGetComponent<FeverModeObject>(out var fever)) Add(fever, Kind.Pickup);
            else if (go.TryGetComponent<CollectableLetterController>(out var letter)) Add(letter, Kind.Pickup);
            else if (go.TryGetComponent<SubtractorController>(out var taker)) Add(taker, Kind.Taker);
            else if (go.TryGetComponent<TimedSubtractorController>(out var timed)) Add(timed, Kind.Taker);
            else if (go.TryGetComponent<HazardHitbox>(out var hazard)) Add(hazard, Kind.Hazard);
            else if (go.TryGetComponent<FallerHurtbox>(out var edge)) Add(edge, Kind.Hazard);
        }
        _path = null; // placed again on the fighter's path at the next choice
    }

    private void Add(Component source, Kind kind)
    {
        _colliders.Clear();
        source.gameObject.GetComponentsInChildren(_colliders);
        // The widest trigger stands for the thing: what the fighter must keep clear of, or touch.
        Collider? box = null;
        float widest = -1f;
        foreach (var c in _colliders)
        {
            if (!c.enabled || !c.isTrigger) continue;
            var size = c.bounds.size;
            if (size.X + size.Z <= widest) continue;
            widest = size.X + size.Z;
            box = c;
        }
        if (box is null) return;
        _things.Add(new Thing { Source = source, Box = box, Kind = kind, SeenAt = new Vector3(float.NaN) });
    }

    private float ChooseOffset()
    {
        var movement = _movement!;
        var follower = _follower!;
        var path = follower.spline;
        if (path is null) return 0f;
        _mainRoad ??= path; // the road the run starts on
        double length = Math.Max(1.0, path.length);
        float? planned = null;
        if (Plan is { Length: > 0 } plan && !ThrowRun && ReferenceEquals(path, _mainRoad))
        {
            double done = follower.percent;
            planned = (float)plan[^1][1];
            foreach (var next in plan)
                if (done < next[0]) { planned = (float)next[1]; break; }
            // Off the plan only for a letter of the day's word in sight, and only by a way clear of every danger.
            if (!LetterAhead(done, length)) return planned.Value;
        }
        if (!ReferenceEquals(path, _path))
        {
            _path = path;
            for (int i = 0; i < _things.Count; i++)
            {
                var t = _things[i];
                t.SeenAt = new Vector3(float.NaN);
                _things[i] = t;
            }
        }
        double here = follower.percent;
        int level = _player!.characterLevel;
        bool fever = _player.isFeverMode;
        for (int i = 0; i < _things.Count; i++) Place(i, path, length);

        float lo = movement.LeftBound + movement.OffsetFromBounds, hi = movement.RightBound - movement.OffsetFromBounds;
        if (hi < lo) (lo, hi) = (hi, lo);
        float now = movement.XOffset;
        if (ThrowRun) return Math.Clamp(NearestFatal(here, length, level, fever) ?? now, lo, hi);

        // The fighter's own size across and along the path, by the box that meets each kind of thing: they grow with its level.
        var right = follower.result.right;
        var forward = follower.result.forward;
        var origin = _player.transform.position;
        Span<float> ownHalf = stackalloc float[4];
        Span<float> ownFront = stackalloc float[4];
        Span<float> ownBack = stackalloc float[4];
        foreach (var box in _ownBoxes)
        {
            if (!box.isActiveAndEnabled || box.GetComponent<FeverModeMagnet>() is not null) continue;
            var b = box.bounds;
            float across = Across(b.extents, right), along = Across(b.extents, forward);
            float centre = Vector3.Dot(b.center - origin, forward);
            for (int k = 0; k < 4; k++)
            {
                bool meets = (Role)k switch
                {
                    Role.Hurt => box.GetComponent<PlayerHurtbox>() is not null,
                    Role.Pickup => box.GetComponent<PickupHitbox>() is not null,
                    Role.Fist => box.GetComponent<WeaponHitbox>() is not null,
                    _ => true,
                };
                if (!meets) continue;
                ownHalf[k] = MathF.Max(ownHalf[k], across);
                ownFront[k] = MathF.Max(ownFront[k], centre + along);
                ownBack[k] = MathF.Max(ownBack[k], along - centre);
            }
        }

        // The road ahead as a grid of lanes by slices: what each place costs (dangers) or brings (levels).
        _gainCount = 0;
        int lanes = Math.Clamp((int)MathF.Floor((hi - lo) / LaneStep) + 1, 1, MaxLanes);
        for (int i = 0; i < Slices; i++)
        for (int l = 0; l < lanes; l++)
            _cost[i * MaxLanes + l] = 0.02f * MathF.Abs(lo + l * LaneStep); // the middle leaves the most ways open
        foreach (var t in _things)
        {
            if (!Live(t)) continue;
            float harm = Harm(t, level, fever);
            float gain = harm > 0f ? 0f : Gain(t, level, fever);
            if (harm <= 0f && gain <= 0f) continue;
            // Which of the fighter's boxes meets it: any box sets off a stronger enemy, the fist beats a weaker one.
            int role = (int)(t.Kind switch
            {
                Kind.Enemy => harm > 0f ? Role.Any : Role.Fist,
                Kind.Hazard => Role.Hurt,
                _ => Role.Pickup,
            });
            float ahead = (float)((t.Percent - here) * length);
            // The fighter meets the thing from when its front reaches the near side until its back leaves the far side.
            float half = HalfAlong(t);
            float meet = ahead - half - ownFront[role], leave = ahead + half + ownBack[role];
            if (leave < 0f || meet > LookAhead) continue;
            float touch = HalfSide(t) + ownHalf[role];
            float clear = touch + (harm > 0f ? Margin : -Margin);
            int l0 = Math.Max(0, (int)MathF.Ceiling((t.Lateral - clear - lo) / LaneStep));
            int l1 = Math.Min(lanes - 1, (int)MathF.Floor((t.Lateral + clear - lo) / LaneStep));
            if (harm > 0f)
            {
                // A danger costs in every slice it covers; only a little in the room kept from it, so a
                // narrow way between two dangers stays open.
                int s0 = Math.Max(0, (int)(meet / SliceLength)), s1 = Math.Min(Slices - 1, (int)(leave / SliceLength));
                for (int l = l0; l <= l1; l++)
                {
                    float c = MathF.Abs(lo + l * LaneStep - t.Lateral) < touch ? harm : 0.2f;
                    for (int i = s0; i <= s1; i++) _cost[i * MaxLanes + l] += c;
                }
            }
            else if (meet > 0f && l0 <= l1)
            {
                // A gain is taken once, where the fighter first meets it.
                int i = Math.Min(Slices - 1, (int)(meet / SliceLength));
                for (int l = l0; l <= l1; l++) _cost[i * MaxLanes + l] -= gain;
                if (_gainCount < _gains.Length)
                    _gains[_gainCount++] = new Gainful { Lane = Math.Clamp((int)MathF.Round((t.Lateral - lo) / LaneStep), l0, l1), Slice = i, Value = gain, Letter = t.Source is CollectableLetterController };
            }
        }

        // The cheapest way through, from the far end back, moving at most the fighter's sideways reach per slice.
        int step = Math.Max(1, (int)(SideReach * SliceLength / LaneStep));
        _step = step;
        int last = (Slices - 1) * MaxLanes;
        for (int l = 0; l < lanes; l++) _value[last + l] = _cost[last + l];
        for (int i = Slices - 2; i >= 0; i--)
        for (int l = 0; l < lanes; l++)
        {
            float bestNext = float.MaxValue;
            int from = Math.Max(0, l - step), to = Math.Min(lanes - 1, l + step);
            for (int m = from; m <= to; m++) bestNext = MathF.Min(bestNext, _value[(i + 1) * MaxLanes + m]);
            _value[i * MaxLanes + l] = _cost[i * MaxLanes + l] + bestNext;
        }
        int at = Math.Clamp((int)MathF.Round((now - lo) / LaneStep), 0, lanes - 1);

        // Go straight for the richest thing in sight whose way there is clear of every danger.
        int bestLane = -1;
        float bestGain = 0f;
        for (int n = 0; n < _gainCount; n++)
        {
            ref var g = ref _gains[n];
            if (g.Value <= bestGain || planned is not null && !g.Letter || !Clear(at, g.Lane, g.Slice)) continue;
            bestGain = g.Value;
            bestLane = g.Lane;
        }
        if (planned is { } keep && bestLane < 0) return keep;
        if (bestLane < 0)
        {
            // Else the cheapest way: where its first move ends, once it starts moving; while it would
            // stand still, back toward the middle if that way is clear.
            bestLane = at;
            int lane = at;
            for (int i = 0; i < Slices; i++)
            {
                int next = lane;
                float bestValue = _value[i * MaxLanes + lane];
                for (int m = Math.Max(0, lane - step); m <= Math.Min(lanes - 1, lane + step); m++)
                {
                    float v = _value[i * MaxLanes + m];
                    if (v < bestValue - 1e-4f) { bestValue = v; next = m; }
                }
                if (next == lane && bestLane != at) break;
                if (next == lane && i > 0) break;
                lane = next;
                bestLane = lane;
            }
            int middle = Math.Clamp((int)MathF.Round(-lo / LaneStep), 0, lanes - 1);
            if (bestLane == at && middle != at && Clear(at, middle, Slices - 1)) bestLane = middle;
        }
        return lo + bestLane * LaneStep;
    }

    /// <summary>A letter of the day's word on the road ahead, within sight.</summary>
    private bool LetterAhead(double here, double length)
    {
        foreach (var t in _things)
        {
            if (t.Source is not CollectableLetterController || !Live(t)) continue;
            if (float.IsNaN(t.SeenAt.X)) return true; // not placed yet: looked at in the full pass
            float ahead = (float)((t.Percent - here) * length);
            if (ahead > 0f && ahead < LookAhead) return true;
        }
        return false;
    }

    /// <summary>Whether moving from lane <paramref name="from"/> to <paramref name="to"/> as fast as the fighter can, then holding it up to a slice, meets no danger.</summary>
    private bool Clear(int from, int to, int untilSlice)
    {
        int lane = from;
        for (int i = 0; i <= untilSlice; i++)
        {
            lane = to > lane ? Math.Min(to, lane + _step) : Math.Max(to, lane - _step);
            if (_cost[i * MaxLanes + lane] >= 1f) return false;
        }
        return true;
    }

    /// <summary>Where the thing stands along the fighter's path and across it; looked up again once it moves.</summary>
    private void Place(int i, SplinePath path, double length)
    {
        var t = _things[i];
        if (!Live(t)) return;
        var at = t.Box.bounds.center;
        bool unseen = float.IsNaN(t.SeenAt.X);
        if (!unseen && Vector3.DistanceSquared(at, t.SeenAt) <= 0.0625f) return;
        // The whole path the first time; near the last place once it moves (enemies walk up to the fighter).
        double near = 3.0 / length;
        var s = unseen ? path.Project(at) : path.Project(at, Math.Max(0, t.Percent - near), Math.Min(1, t.Percent + near));
        t.SeenAt = at;
        t.Percent = s.percent;
        t.Lateral = Vector3.Dot(at - s.position, s.right);
        t.Right = s.right;
        t.Forward = s.forward;
        _things[i] = t;
    }

    /// <summary>Across the path, the nearest thing ahead that ends the run.</summary>
    private float? NearestFatal(double here, double length, int level, bool fever)
    {
        float? best = null;
        float nearest = float.MaxValue;
        foreach (var t in _things)
        {
            if (!Live(t) || Harm(t, level, fever) < Fatal) continue;
            float ahead = (float)((t.Percent - here) * length);
            if (ahead < 1f || ahead > LookAhead || ahead >= nearest) continue;
            nearest = ahead;
            best = t.Lateral;
        }
        return best;
    }

    /// <summary>How bad meeting the thing is, in levels lost; <see cref="Fatal"/> and more ends the run.</summary>
    private static float Harm(in Thing t, int level, bool fever)
    {
        if (fever) return 0f;
        switch (t.Kind)
        {
            case Kind.Enemy: return ((EnemyController)t.Source).characterLevel > level ? Fatal : 0f;
            case Kind.Hazard: return Fatal;
            case Kind.Taker:
                int loss = t.Source switch
                {
                    SubtractorController { collectableType: SubtractorController.CollectableType.divider } d when d.subtractValue > 0 =>
                        level - (int)Math.Ceiling(level / (double)d.subtractValue),
                    SubtractorController s => -s.subtractValue,
                    TimedSubtractorController timed => -timed.subtractValue * 4, // it keeps draining while the fighter stays on it
                    _ => 1,
                };
                return loss >= level ? Fatal + loss : 1f + loss;
            default: return 0f;
        }
    }

    /// <summary>Levels the thing would bring: a beaten enemy's, or a pickup's.</summary>
    private static float Gain(in Thing t, int level, bool fever) => t.Source switch
    {
        EnemyController e when fever || e.characterLevel <= level => e.characterLevel + 1f,
        CollectableController c => c.collectableType == CollectableController.CollectableType.multiplier ? level * (c.pickupValue - 1f) : c.pickupValue,
        FeverModeObject f when f.feverModeObjectEnabled => 2f * level + 10f, // fever beats everything for a while
        CollectableLetterController => 20f,
        _ => 0f,
    };

    private static bool Live(in Thing t) =>
        !t.Source.IsDestroyed && t.Source.isActiveAndEnabled && !t.Box.IsDestroyed && t.Box.isActiveAndEnabled;

    /// <summary>Half the thing's width across the path.</summary>
    private static float HalfSide(in Thing t) => Across(t.Box.bounds.extents, t.Right);

    /// <summary>Half the thing's depth along the path.</summary>
    private static float HalfAlong(in Thing t) => Across(t.Box.bounds.extents, t.Forward);

    /// <summary>Half the width of a box of these half sizes along a direction.</summary>
    private static float Across(Vector3 ext, Vector3 d) => MathF.Abs(d.X) * ext.X + MathF.Abs(d.Y) * ext.Y + MathF.Abs(d.Z) * ext.Z;
}
