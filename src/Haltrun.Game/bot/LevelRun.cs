using System.Numerics;
using Haltrun.Engine;
using R3;

namespace Haltrun.Game;

/// <summary>
/// The bot playing one level scene. Careful play: hold the pointer only while the watcher's back
/// is turned, with a margin before its next turn; steer down the field map around walls and death
/// zones; wait outside a pendulum's reach until its weight has passed; take gold lying close to
/// the way. Reckless play holds the pointer from the first touch to the end.
/// </summary>
internal sealed class LevelRun
{
    /// <summary>Seconds before the watcher's turn by which the finger is lifted.</summary>
    public const double TurnMargin = 0.3;
    /// <summary>A go window shorter than this is not worth starting.</summary>
    public const double ShortestRun = 0.25;
    public const float RunnerRadius = 0.45f;
    public const float RunnerHeight = 2.1f;
    public const float PendulumMargin = 0.5f;
    public const float PendulumHorizon = 0.6f;
    /// <summary>Longest crossing of a pendulum's reach the bot plans for, in seconds.</summary>
    public const float CrossingLimit = 2f;
    public const float GoldDetour = 3f;
    public const float Lookahead = 2.5f;
    public const float LobbySeconds = 0.6f;
    public const float StickReach = 1.2f;
    public const double LookingShotDelay = 0.8;

    private readonly AutoplayBot bot;
    private readonly LevelInfo info;
    private readonly int levelNumber;
    private readonly GameManager session;
    private readonly Detector detector;
    private readonly PlayerController player;
    private readonly FieldPlanner planner;
    private readonly WatcherTimeline timeline;
    private readonly PendulumForecast[] pendulums;
    private readonly PendulumSwing[] swings;
    private readonly Peudulum[] pendulumParts;
    private readonly GoldObject[] gold;
    private readonly Camera? camera;
    private readonly List<IDisposable> subscriptions = new();
    private readonly Vector2 pressPoint;

    private double openedAt = double.NaN;
    private double startedAt = double.NaN;
    private bool holding;
    private bool announcedRunning, announcedLooking, announcedShot;
    private double deathAt = double.NaN;
    private double lookingSince = double.NaN;
    private double endedAt;
    private bool announcedAfter;
    private int rivalsShot, rivalsFinished;

    public LevelRun(AutoplayBot bot, LevelInfo info, int levelNumber)
    {
        this.bot = bot;
        this.info = info;
        this.levelNumber = levelNumber;
        session = info.gameManager;
        detector = session.detector;
        player = session.playerController;
        planner = new FieldPlanner(info.level, RunnerRadius + 0.25f);

        var patterns = detector.pattern.patterns;
        var intervals = new float[patterns.Length];
        for (int i = 0; i < patterns.Length; i++) intervals[i] = patterns[i].interval;
        timeline = new WatcherTimeline(intervals, detector.pattern.returnDuration);

        pendulumParts = info.pendulums;
        pendulums = new PendulumForecast[pendulumParts.Length];
        swings = new PendulumSwing[pendulumParts.Length];
        for (int i = 0; i < pendulumParts.Length; i++)
        {
            var p = pendulumParts[i];
            var bob = info.pendulumBobs[i];
            pendulums[i] = new PendulumForecast(p.Transform.Position, p.start, p.end, p.speed,
                p.Transform.InverseTransformPoint(bob.Position) , info.pendulumBobRadius[i]);
            swings[i] = new PendulumSwing(pendulums[i]);
        }
        gold = info.gold;
        camera = Camera.Main;
        pressPoint = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f);

        subscriptions.Add(Watch(player, isPlayer: true));
        foreach (var rival in session.characters) subscriptions.Add(Watch(rival, isPlayer: false));
    }

    public bool Ended { get; private set; }

    /// <summary>The level is open and waits for its first touch.</summary>
    public bool InLobby => !session.GameStart;
    public LevelResult Result { get; private set; }

    private bool Reckless => bot.reckless;

    public void Tick(double now)
    {
        if (double.IsNaN(openedAt)) { openedAt = now; bot.Announce("lobby"); }
        if (!session.GameStart)
        {
            // Stand in the lobby a moment, then the first touch.
            if (now - openedAt >= LobbySeconds) Press();
            return;
        }
        if (double.IsNaN(startedAt))
        {
            startedAt = now;
            timeline.Start(now, detector.patternCount);
        }
        timeline.Observe(now, detector.fieldOfView.GameObject.ActiveSelf, detector.patternCount);
        if (!timeline.IsLooking) lookingSince = double.NaN;
        else if (double.IsNaN(lookingSince)) lookingSince = now;
        // Once the turn is over the cone lies across the field.
        if (timeline.IsLooking && now - lookingSince > LookingShotDelay && !announcedLooking && !holding && player.state.Value == CharacterState.Stop)
        {
            announcedLooking = true;
            bot.Announce("looking");
        }
        if (!double.IsNaN(deathAt) && !announcedShot && now - deathAt > 1.2)
        {
            announcedShot = true;
            bot.Announce("shot");
        }

        if (Ended)
        {
            // The end a moment later: the camera's closing move done just before the clear screen
            // comes (a second after the end), the body fallen.
            if (!announcedAfter && now - endedAt > (Result.Cleared ? 0.95 : 1.5)) { announcedAfter = true; bot.Announce(Result.Cleared ? "finish-camera" : "fail-ragdoll"); }
            return;
        }
        var state = player.state.Value;
        if (state is CharacterState.GoalIn or CharacterState.Death)
        {
            Lift();
            End(now, state);
            return;
        }

        var position = new Vector2(player.Transform.Position.X, player.Transform.Position.Z);
        var target = Target(position);
        var direction = Vector2.Normalize(target - position);
        if (Reckless || ShouldRun(now, position, direction))
        {
            Steer(direction);
            if (!announcedRunning && player.state.Value == CharacterState.Move && now - startedAt > 1)
            {
                announcedRunning = true;
                bot.Announce("running");
            }
        }
        else Lift();
    }

    private bool ShouldRun(double now, Vector2 position, Vector2 direction)
    {
        double left = timeline.RunTimeLeft(now, TurnMargin);
        if (left < ShortestRun) return false;
        float speed = player.moveSystem.speedMultiple;
        float reach = RunnerRadius + PendulumMargin;
        for (int i = 0; i < pendulums.Length; i++)
        {
            var p = pendulums[i];
            var swing = swings[i];
            if (swing.Sweeps(position, reach, RunnerHeight)) continue; // already inside its reach: go on through
            // Where would the run enter the weight's reach, and leave it again?
            float enter = -1, exit = -1;
            for (float t = 0.05f; t <= PendulumHorizon + CrossingLimit; t += 0.05f)
            {
                bool inside = swing.Sweeps(position + direction * speed * t, reach, RunnerHeight);
                if (enter < 0) { if (inside) enter = t; else if (t > PendulumHorizon) break; }
                else if (!inside) { exit = t; break; }
            }
            if (enter < 0) continue;
            if (exit < 0) exit = enter + CrossingLimit;
            // Cross only when the watcher leaves time for the whole crossing and the weight is clear of it.
            if (left < exit + 0.2) return false;
            float phase = pendulumParts[i].startRot;
            for (float t = 0; t <= exit + 0.2f; t += 0.04f)
                if (p.Hits(position + direction * speed * t, phase + t, reach, RunnerHeight)) return false;
        }
        return true;
    }

    private Vector2 Target(Vector2 position)
    {
        var way = planner.Waypoint(position, Lookahead);
        if (Reckless) return way;
        float here = planner.CostAt(position);
        Vector2? best = null;
        float bestCost = float.MaxValue;
        foreach (var g in gold)
        {
            if (g == null || !g.GameObject.ActiveInHierarchy) continue;
            var at = new Vector2(g.Transform.Position.X, g.Transform.Position.Z);
            if (at.Y < position.Y - 0.5f || Vector2.Distance(at, position) > 8f) continue;
            float via = Vector2.Distance(position, at) + planner.CostAt(at);
            if (via - here > GoldDetour || !planner.SegmentFree(position, at)) continue;
            if (via < bestCost) { bestCost = via; best = at; }
        }
        return best ?? way;
    }

    private void Press()
    {
        if (bot.keyboard) KeyboardHand.Run(Vector2.UnitY);
        else Pointer.Hold(pressPoint);
        holding = true;
    }

    private void Lift()
    {
        if (!holding) return;
        if (bot.keyboard) KeyboardHand.LetGo();
        else Pointer.Lift(pressPoint);
        holding = false;
    }

    /// <summary>Holds the finger and drags the joystick's knob towards the wanted world direction.</summary>
    private void Steer(Vector2 world)
    {
        if (!holding) { Press(); return; }
        var stick = StickInput(world);
        if (bot.keyboard) { KeyboardHand.Run(stick); return; }
        var joystick = session.inputController.joystick;
        float radius = 60f;
        if (joystick.Background is { } ring && ring.GameObject.ActiveInHierarchy)
        {
            var quad = ring.GetScreenQuad();
            radius = Math.Min(quad.Width, quad.Height) * 0.5f;
        }
        Pointer.Hold(pressPoint + stick * radius * StickReach);
    }

    /// <summary>
    /// The joystick values that make the runner face <paramref name="world"/>: the movement reads x
    /// along the camera's right and y along its flattened (not renormalised) forward.
    /// </summary>
    private Vector2 StickInput(Vector2 world)
    {
        if (camera == null) return world;
        var f = camera.Transform.Forward; f.Y = 0;
        var r = camera.Transform.Right;
        // Solve a·(r.x, r.z) + b·(f.x, f.z) = world.
        float det = r.X * f.Z - f.X * r.Z;
        if (Math.Abs(det) < 1e-5f) return world;
        float a = (world.X * f.Z - f.X * world.Y) / det;
        float b = (r.X * world.Y - world.X * r.Z) / det;
        var v = new Vector2(a, b);
        return v.LengthSquared() > 1e-8f ? Vector2.Normalize(v) : Vector2.UnitY;
    }

    private IDisposable Watch(CharacterComponent runner, bool isPlayer)
    {
        var last = runner.state.Value;
        return runner.state.Subscribe(next =>
        {
            var before = last;
            last = next;
            if (next == CharacterState.Death)
            {
                bool shot = before == CharacterState.Move && SeenByCone(runner);
                if (isPlayer) playerDeath = session.timeSystem.time <= 0 ? LevelResult.Time : shot ? LevelResult.Shot : LevelResult.Hazard;
                else if (shot) rivalsShot++;
                if (double.IsNaN(deathAt)) deathAt = Time.TimeAsDouble;
            }
            else if (next == CharacterState.GoalIn && !isPlayer) rivalsFinished++;
        });
    }

    private string playerDeath = LevelResult.Hazard;

    private bool SeenByCone(CharacterComponent runner)
    {
        var cone = detector.fieldOfView;
        return cone.GameObject.ActiveSelf && cone.characters.Contains(runner);
    }

    private void End(double now, CharacterState state)
    {
        Ended = true;
        endedAt = now;
        foreach (var s in subscriptions) s.Dispose();
        double seconds = double.IsNaN(startedAt) ? 0 : now - startedAt;
        bool cleared = state == CharacterState.GoalIn;
        Result = new LevelResult(levelNumber, cleared, cleared ? "" : playerDeath, seconds, session.characters.Length, rivalsShot, rivalsFinished);
        bot.Announce(cleared ? "finish" : "fail");
    }
}
