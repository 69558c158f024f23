namespace Brassmoor.Fight;

/// <summary>
/// The one camera of the 3D world. It moves to each state's place when the state changes, behind the
/// black fade where the fade rule asks for it; screens wait while <see cref="CameraMoving"/> is set.
/// </summary>
public sealed class Player_Camera : Singleton<Player_Camera>
{
    /// <summary>The rig the moves carry; the rendering camera follows it.</summary>
    public SceneObject PlayerCamera { get; private set; } = null!;

    public SceneObject? CameraLocationMainMenu { get; set; }
    public SceneObject? CameraLocationTown { get; set; }
    public SceneObject? CameraLocationCamp { get; set; }
    public SceneObject? CameraLocationCampaignMap { get; set; }
    public SceneObject? CameraLocationStory { get; set; }
    public SceneObject? CameraLocationWilderness { get; set; }
    public SceneObject? CameraLocationArmsDealer { get; set; }
    public SceneObject? CameraLocationArmsDealerWeapons { get; set; }
    public SceneObject? CameraLocationGunsmith { get; set; }
    public SceneObject? CameraLocationHallOfFame { get; set; }
    public SceneObject? CameraLocationSheriff { get; set; }
    public List<SceneObject> CameraLocationsSaloon { get; } = new();
    public List<SceneObject> CameraLocationsStable { get; } = new();

    /// <summary>The walk back to the town from the saloon, in order (two places or more).</summary>
    public List<SceneObject> CameraLocationsSaloonGoBack { get; } = new();

    /// <summary>The walk back to the town from the stable, in order (two places or more).</summary>
    public List<SceneObject> CameraLocationsStableGoBack { get; } = new();

    /// <summary>
    /// The field of view (vertical, degrees) for a window of <paramref name="aspect"/> = width ÷ height: 50 at
    /// 16:9, wider on a narrower window so the same breadth of the world stays in view, between 40 and 66.
    /// </summary>
    public static float Curve_FieldOfView(float aspect)
    {
        if (!(aspect > 0) || !float.IsFinite(aspect)) return 50f;
        const float wide = 16f / 9f;
        float halfBreadth = MathF.Tan(25f * MathF.PI / 180f) * wide;
        float fov = 2f * MathF.Atan(halfBreadth / aspect) * 180f / MathF.PI;
        return MathF.Abs(aspect - wide) < 1e-4f ? 50f : Math.Clamp(fov, 40f, 66f);
    }

    int m_fovWidth = -1, m_fovHeight = -1;

    /// <summary>The field of view again whenever the window's size has changed.</summary>
    void FollowWindowSize()
    {
        var display = Game.Services.Display;
        if (display.Width == m_fovWidth && display.Height == m_fovHeight) return;
        m_fovWidth = display.Width;
        m_fovHeight = display.Height;
        if (display.Width > 0 && display.Height > 0) Game.Camera.FieldOfView = Curve_FieldOfView(display.Width / (float)display.Height);
    }

    /// <summary>The authored flights, by trigger; a flight missing here is made as a plain move.</summary>
    public Dictionary<string, CameraFlight> Flights { get; } = new(StringComparer.Ordinal);

    /// <summary>A camera place by the name the flights give it: Town, Saloon0, Sheriff, ArmsDealer, Gunsmith, HallOfFame, Stable0.</summary>
    public SceneObject? PlaceNamed(string name) => name switch
    {
        CameraFlightContent.TownPlace => CameraLocationTown,
        "Saloon0" => First(CameraLocationsSaloon),
        "Sheriff" => CameraLocationSheriff,
        "ArmsDealer" => CameraLocationArmsDealer,
        "Gunsmith" => CameraLocationGunsmith,
        "HallOfFame" => CameraLocationHallOfFame,
        "Stable0" => First(CameraLocationsStable),
        _ => null,
    };

    /// <summary>Reads the flights of the content folder and checks them with the walks; a fault stops the start with the file and the flight.</summary>
    public void LoadFlights(string contentFolder, IReadOnlyList<CameraFlightContent.BuildingBox>? buildings = null)
    {
        var flights = CameraFlightContent.Read(contentFolder);
        if (flights.Count == 0)
        {
            Log.Warning($"No camera flights in {contentFolder}: the camera moves to the buildings instead.");
            return;
        }
        var faults = CameraFlightContent.Check(flights, PlaceNamed,
            new[] { ("CameraLocationsSaloonGoBack", CameraLocationsSaloonGoBack.Count), ("CameraLocationsStableGoBack", CameraLocationsStableGoBack.Count) }, buildings);
        if (faults.Count > 0) throw new ContentException(faults.Select(f => new ContentFault(CameraFlightContent.File, f.Split(':')[0], f[(f.IndexOf(':') + 1)..].Trim())).ToList());
        foreach (var f in flights) Flights[f.Trigger] = f;
    }

    /// <summary>The flight a change of place asks for, by the state entered and the one left.</summary>
    public static string? FlightTrigger(GameState s, GameState l) => s switch
    {
        GameState.Saloon => "Saloon",
        GameState.Sheriff => "Sheriff",
        GameState.ArmsDealer => "ArmsDealer",
        GameState.Gunsmith => "Gunsmith",
        GameState.HallOfFame => "Hotel",
        GameState.Stable => "Stable",
        GameState.Town => l switch
        {
            GameState.Sheriff => "SheriffGoBack",
            GameState.ArmsDealer => "ArmsDealerGoBack",
            GameState.Gunsmith => "GunsmithGoBack",
            GameState.HallOfFame => "HotelGoBack",
            _ => null,
        },
        _ => null,
    };

    /// <summary>Flies the rig along an authored flight, from its start place to its end place.</summary>
    public void Fly(CameraFlight flight)
    {
        m_flight = flight;
        m_move?.Stop();
        CameraMoving = true;
        m_move = StartRoutine(FlightRoutine(flight));
    }

    CameraFlight? m_flight;

    IEnumerator<Wait?> FlightRoutine(CameraFlight flight)
    {
        CameraMoving = true;
        var from = PlaceNamed(flight.From);
        var to = PlaceNamed(flight.To);
        if (from == null || to == null) { CameraMoving = false; yield break; }
        var start = (from.Position, from.Rotation);
        var end = (to.Position, to.Rotation);
        float time = 0;
        while (time < flight.Duration)
        {
            time += DeltaTime;
            var (position, rotation) = flight.PoseAt(time, start, end);
            PlayerCamera.Position = position;
            PlayerCamera.Rotation = rotation;
            yield return Wait.Frame;
        }
        PlayerCamera.Position = end.Item1;
        PlayerCamera.Rotation = end.Item2;
        m_flight = null;
        CameraMoving = false;
    }

    /// <summary>What the camera does on a change of place.</summary>
    public enum MoveKind { None, Move, Walk, Flight, FightCamera }

    /// <summary>How long the fight camera waits for the fight manager to make a location active.</summary>
    public float FightLocationWaitSeconds { get; set; } = 5f;

    /// <summary>Seconds of a single move.</summary>
    public float CameraMoveTime { get; set; } = 1f;

    public bool CameraMoving
    {
        get => Game.Camera.Moving;
        private set => Game.Camera.Moving = value;
    }

    Routine? m_move;

    static float CameraMoveCurve(float t) => t * t * (3f - 2f * t);

    /// <summary>Progress curves of a walk's first, middle and last legs: it starts slowly, keeps its pace, and comes to rest.</summary>
    public static float CurveStartSlow(float t) => t * t;
    public static float CurveSameSpeed(float t) => t;
    public static float CurveEndSlow(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>
    /// How long one leg of a walk through <paramref name="places"/> places takes: the move time over half the
    /// places (four places, half a move time each; three, a whole one), and never less than half a place, so
    /// a one-place walk ends.
    /// </summary>
    public float WalkLegTime(int places) => CameraMoveTime / Math.Max(1, places / 2);

    /// <summary>
    /// The move for a change of place, from the state entered and the one left: a move to the state's place
    /// (with or without the fade), a walk, an authored flight, the fight camera, or none.
    /// </summary>
    public static (MoveKind Kind, bool Fade) Choose(GameState s, GameState l, bool townFight)
    {
        if (s == GameState.Fight || (s == GameState.Town && townFight)) return (MoveKind.FightCamera, true);
        return s switch
        {
            // A faded move waits for the black screen, so it fades only where the fade rule darkens it.
            GameState.Saloon => l == GameState.Town ? (MoveKind.Flight, false) : (MoveKind.Move, l is GameState.Camp or GameState.Campaign),
            GameState.Camp => (MoveKind.Move, l is GameState.Fight or GameState.Town),
            GameState.Town => l switch
            {
                GameState.Saloon or GameState.Stable => (MoveKind.Walk, false),
                GameState.Camp or GameState.Fight => (MoveKind.Move, true),
                GameState.Sheriff or GameState.ArmsDealer or GameState.Gunsmith or GameState.HallOfFame => (MoveKind.Flight, false),
                _ => (MoveKind.Move, false),
            },
            GameState.Campaign or GameState.Story or GameState.Wilderness => (MoveKind.Move, l == GameState.Fight),
            GameState.HallOfFame => l == GameState.Fight ? (MoveKind.Move, true) : (MoveKind.Flight, false),
            GameState.Sheriff or GameState.Gunsmith => (MoveKind.Flight, false),
            GameState.ArmsDealer => l == GameState.ArmsDealerWeapons ? (MoveKind.Move, false) : (MoveKind.Flight, false),
            GameState.Stable => l == GameState.Town ? (MoveKind.Flight, false) : (MoveKind.Move, false),
            GameState.CampCowboys or GameState.CampHorses or GameState.ArmsDealerWeapons => (MoveKind.Move, false),
            _ => (MoveKind.None, false),
        };
    }

    protected override void Awake()
    {
        PlayerCamera = Game.Scene.Create("PlayerCamera");
        var anchor = Game.Scene.Create("NPCLookAtAnchor", PlayerCamera);
        anchor.LocalPosition = NPCLookAtDrop;
        NPCLookAtLocation = Game.Scene.Create("NPCLookAtLocation", anchor);
    }

    // ---- Where display cowboys look ----

    /// <summary>How far below the camera display cowboys look, so they meet the player's eye rather than the lens.</summary>
    static readonly Vector3 NPCLookAtDrop = new(0, -0.35f, 0);

    /// <summary>The point display cowboys look at: just below the camera, drifting now and then so their eyes move.</summary>
    public SceneObject NPCLookAtLocation { get; private set; } = null!;

    /// <summary>Where the look-at point drifts to, relative to its rest under the camera.</summary>
    Vector3 m_lookAtPos;

    /// <summary>Seconds to the next look-around.</summary>
    float m_newLookAtTimer;

    /// <summary>A small offset across the view; drawn from the looks-only stream, so no outcome depends on it.</summary>
    public Vector3 GetSmallVector3Offset()
    {
        var looks = Game.LooksRandom;
        float x = looks.Range(-0.5f, 0.5f);
        float y = looks.Range(-0.5f, 0.5f);
        return new Vector3(x, y, 0);
    }

    protected override void Update()
    {
        float dt = DeltaTime;
        NPCLookAtLocation.LocalPosition = Vector3.Lerp(NPCLookAtLocation.LocalPosition, m_lookAtPos, Math.Clamp(dt * 10f, 0f, 1f));
        if (m_newLookAtTimer < 0)
        {
            StartRoutine(LookAround());
            m_newLookAtTimer = Game.LooksRandom.Range(4, 10);
        }
        else m_newLookAtTimer -= dt;
    }

    /// <summary>One or two glances a second apart, then back to rest.</summary>
    IEnumerator<Wait?> LookAround()
    {
        int glances = Game.LooksRandom.Range(1, 3);
        for (int i = 0; i < glances; i++)
        {
            m_lookAtPos = GetSmallVector3Offset();
            yield return Wait.Seconds(1f);
        }
        m_lookAtPos = Vector3.Zero;
    }

    protected override void Start()
    {
        Manager_GameEvents.Instance.GameStateEvents.OnGameStateIsSet += SetCameraLocation;
        Manager_GameEvents.Instance.CowboyEvents.OnNewCowboyDisplay += SetCameraLocation;
        Manager_GameEvents.Instance.StableEvents.OnNewHorseDisplay += SetCameraLocation;
        if (CameraLocationMainMenu != null) JumpTo(CameraLocationMainMenu);
    }

    /// <summary>Puts the rig on a place at once.</summary>
    public void JumpTo(SceneObject place)
    {
        PlayerCamera.Position = place.Position;
        PlayerCamera.Rotation = place.Rotation;
    }

    /// <summary>Chooses the move for the state just entered, from the state that was left.</summary>
    public void SetCameraLocation()
    {
        var states = Manager_GameState.Instance;
        var s = states.CurrentGameState;
        var l = states.LastGameState;
        if (s == GameState.Fight || (s == GameState.Town && Manager_Fight.Instance.IsTownFight()))
        {
            m_move?.Stop();
            CameraMoving = true;
            m_move = StartRoutine(FightCamera());
            return;
        }
        var (place, fade) = s switch
        {
            GameState.Saloon => (At(CameraLocationsSaloon, Manager_Saloon.Instance.CurrentDisplayedCowboyIndex), l is GameState.Camp or GameState.Campaign),
            GameState.Camp => (CameraLocationCamp, l is GameState.Fight or GameState.Town),
            GameState.Town => (CameraLocationTown, l is GameState.Camp or GameState.Fight),
            GameState.Campaign => (CameraLocationCampaignMap, l == GameState.Fight),
            GameState.Sheriff => (CameraLocationSheriff, false),
            GameState.ArmsDealer => (CameraLocationArmsDealer, false),
            GameState.ArmsDealerWeapons => (CameraLocationArmsDealerWeapons, false),
            GameState.Gunsmith => (CameraLocationGunsmith, false),
            GameState.HallOfFame => (CameraLocationHallOfFame, l == GameState.Fight),
            GameState.Story => (CameraLocationStory, l == GameState.Fight),
            GameState.Stable => (First(CameraLocationsStable), false),
            GameState.Wilderness => (CameraLocationWilderness, l == GameState.Fight),
            GameState.CampCowboys => (DisplayedCowboyPlace(), false),
            GameState.CampHorses => (DisplayedHorsePlace(), false),
            _ => ((SceneObject?)null, false),
        };
        var (kind, chosenFade) = Choose(s, l, false);
        // No flight is authored yet: a flight's state is reached by a plain move to its place.
        fade = kind == MoveKind.Move && chosenFade;
        if (kind == MoveKind.Flight && FlightTrigger(s, l) is { } trigger && Flights.TryGetValue(trigger, out var flight))
        {
            // A flight under way is not begun again (a cowboy shown as the saloon opens asks once more).
            if (m_flight == flight && CameraMoving) return;
            Fly(flight);
            return;
        }
        if (kind == MoveKind.Walk && s == GameState.Town)
        {
            var walk = l == GameState.Saloon ? CameraLocationsSaloonGoBack : CameraLocationsStableGoBack;
            if (walk.Count > 0) { Walk(walk); return; }
        }
        if (place != null) Move(place, fade);
    }

    /// <summary>Walks the rig through <paramref name="places"/> in order, leg after leg without a pause.</summary>
    public void Walk(IReadOnlyList<SceneObject> places)
    {
        m_move?.Stop();
        CameraMoving = true;
        m_move = StartRoutine(WalkRoutine(places.ToList()));
    }

    IEnumerator<Wait?> WalkRoutine(List<SceneObject> places)
    {
        CameraMoving = true;
        float leg = WalkLegTime(places.Count);
        for (int i = 0; i < places.Count; i++)
        {
            Func<float, float> curve = i == 0 ? CurveStartSlow : i == places.Count - 1 ? CurveEndSlow : CurveSameSpeed;
            var startPosition = PlayerCamera.Position;
            var startRotation = PlayerCamera.Rotation;
            var end = places[i];
            float progress = 0;
            while (progress < 1f)
            {
                progress += DeltaTime / leg;
                float a = curve(Math.Clamp(progress, 0f, 1f));
                PlayerCamera.Position = Vector3.Lerp(startPosition, end.Position, Math.Clamp(a, 0f, 1f));
                PlayerCamera.Rotation = Quaternion.Slerp(startRotation, end.Rotation, a);
                yield return Wait.Frame;
            }
        }
        CameraMoving = false;
    }

    static SceneObject? First(List<SceneObject> places) => places.Count > 0 ? places[0] : null;

    static SceneObject? At(List<SceneObject> places, int index) => index >= 0 && index < places.Count ? places[index] : First(places);

    /// <summary>Where the camp shows its displayed cowboy from.</summary>
    static SceneObject? DisplayedCowboyPlace() =>
        Manager_Camp.Instance is { CurrentDisplayedCowboy: { } cowboy } camp ? camp.SpotOf(cowboy)?.CameraLocation : null;

    /// <summary>Where the camp shows its displayed horse from.</summary>
    static SceneObject? DisplayedHorsePlace() =>
        Manager_Camp.Instance is { CurrentDisplayedHorse: { } horse } camp ? camp.SpotOf(horse)?.CameraLocation : null;

    /// <summary>Waits for the fight manager to make a location active, then flies there behind the fade.</summary>
    IEnumerator<Wait?> FightCamera()
    {
        Global_FightSetup? setup;
        float waited = 0;
        while ((setup = Manager_FightLocations.Instance.ActiveFightSetup) == null)
        {
            // No location will come (the fight could not be set up): stand still, so the fade clears
            // and the player sees why, instead of a black screen for ever.
            if ((waited += DeltaTime) > FightLocationWaitSeconds)
            {
                Log.Error("The fight camera found no active fight location; it stays where it is.");
                CameraMoving = false;
                yield break;
            }
            yield return Wait.Frame;
        }
        var inner = MoveRoutine(setup.CameraFightLocation, fade: true);
        while (inner.MoveNext()) yield return inner.Current;
    }

    /// <summary>Moves the rig to a place over <see cref="CameraMoveTime"/>; with fade, only once the screen is black.</summary>
    public void Move(SceneObject place, bool fade)
    {
        m_flight = null;
        m_move?.Stop();
        CameraMoving = true;
        m_move = StartRoutine(MoveRoutine(place, fade));
    }

    IEnumerator<Wait?> MoveRoutine(SceneObject place, bool fade)
    {
        CameraMoving = true;
        if (fade)
            while (!UI_Fade.Instance.IsBlack()) yield return Wait.Frame;
        float progress = 0;
        var startPosition = PlayerCamera.Position;
        var startRotation = PlayerCamera.Rotation;
        var endPosition = place.Position;
        var endRotation = place.Rotation;
        while (true)
        {
            if (progress >= 1f)
            {
                CameraMoving = false;
                yield break;
            }
            progress += DeltaTime / CameraMoveTime;
            float a = CameraMoveCurve(Math.Clamp(progress, 0f, 1f));
            PlayerCamera.Position = Vector3.Lerp(startPosition, endPosition, Math.Clamp(a, 0f, 1f));
            PlayerCamera.Rotation = Quaternion.Slerp(startRotation, endRotation, a);
            yield return Wait.Frame;
        }
    }

    // ---- The rendering camera ----

    /// <summary>How fast the view catches up with the rig, or with the gang on a hunt (share of the gap per second).</summary>
    const float ViewFollowRate = 10f;

    Vector3 m_viewPosition;
    Quaternion m_viewRotation = Quaternion.Identity;
    bool m_viewPlaced;

    /// <summary>The hunt's location whose place the view has taken, so a hunt always starts from the authored angle.</summary>
    Global_FightSetup? m_viewPlacedAt;

    /// <summary>Where the view is now (it trails the rig, and on a hunt follows the gang).</summary>
    public Vector3 ViewPosition => m_viewPosition;

    /// <summary>Which way the view looks now.</summary>
    public Quaternion ViewRotation => m_viewRotation;

    /// <summary>
    /// The view, after everything else has moved this frame. On a hunt it rides with the gang; everywhere
    /// else it eases after the rig, so the rig's moves reach the screen smoothed.
    /// </summary>
    protected override void LateUpdate()
    {
        FollowWindowSize();
        if (!m_viewPlaced)
        {
            // The first frame: nothing to ease from yet.
            m_viewPosition = PlayerCamera.Position;
            m_viewRotation = PlayerCamera.Rotation;
            m_viewPlaced = true;
        }
        float step = Math.Clamp(DeltaTime * ViewFollowRate, 0f, 1f);
        if (Hunt() is { } fight)
        {
            var location = Global_FightSetup.ActiveFightSetup;
            if (fight.FightIsActive)
            {
                // A hunt started before the screen ever went black still looks from the location's angle.
                if (location != null && m_viewPlacedAt != location) PlaceViewAt(location);
                if (location != null && GangCentre() is { } centre)
                    m_viewPosition = Vector3.Lerp(m_viewPosition, centre + (location.CameraStartPosition - location.DropZoneStartPosition), step);
            }
            else if (location != null && !fight.PlayerWin && !fight.ComputerWin && UI_Fade.Instance.IsBlack())
            {
                // The gang is being placed: behind the black screen the view takes the location's own place.
                PlaceViewAt(location);
            }
        }
        else
        {
            m_viewPlacedAt = null;
            m_viewPosition = Vector3.Lerp(m_viewPosition, PlayerCamera.Position, step);
            m_viewRotation = Quaternion.Slerp(m_viewRotation, PlayerCamera.Rotation, step);
        }
        Game.Camera.SetPose(m_viewPosition, m_viewRotation);
    }

    void PlaceViewAt(Global_FightSetup location)
    {
        m_viewPosition = location.CameraFightLocation.Position;
        m_viewRotation = location.CameraFightLocation.Rotation;
        m_viewPlacedAt = location;
    }

    /// <summary>The fight manager while a hunt in the wilderness is on screen, else none.</summary>
    static Manager_Fight? Hunt() =>
        Manager_Fight.Instance is { CurrentFightType: Manager_Fight.FightTypeSetting.Wilderness } fight
        && Manager_GameState.Instance.CurrentGameState == GameState.Fight ? fight : null;

    /// <summary>Where the player's living cowboys stand on average; none when the whole gang is down.</summary>
    static Vector3? GangCentre()
    {
        var roster = CombatRoster.Instance;
        var sum = Vector3.Zero;
        int alive = 0;
        var side = roster.PlayerCowboys;
        for (int i = 0; i < side.Count; i++)
        {
            var cowboy = side[i];
            // Their standing points: on the ground, as the drop zone is, so the location's offset frames
            // the gang the way it framed the zone.
            if (cowboy.IsDestroyed || cowboy.CurrentHealth <= 0 || cowboy.SceneObject is not { } body) continue;
            sum += body.Position;
            alive++;
        }
        return alive > 0 ? sum / alive : null;
    }
}
