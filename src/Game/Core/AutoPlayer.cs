using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Plays a level by itself through the same keys a player uses, for demos and tests: it walks
/// the start-up screens (continue, skip the story, say yes) and, in full mode, moves to each
/// note's lane and strikes and holds at the best moment, or a set number of milliseconds late
/// (early when negative) to try the windows. Idle mode never strikes.
/// </summary>
public sealed class AutoPlayer : Component
{
    AutoplayMode mode;
    int offsetMs;
    CarController car = null!;
    IReadOnlyList<NodeObject> taps = [];
    IReadOnlyList<HoldCollider> holds = [];
    int nextTap, nextHold;
    HoldCollider? holding;
    NodeObject? struck;
    bool keyDown;
    long releaseFrame = -1;
    readonly HashSet<SceneObject> clicked = new();

    public void Configure(AutoplayMode autoplay, int strikeOffsetMs, CarController rider, IReadOnlyList<NodeObject> tapNotes, IReadOnlyList<HoldCollider> holdNotes)
    {
        mode = autoplay;
        offsetMs = strikeOffsetMs;
        car = rider;
        taps = tapNotes;
        holds = holdNotes;
    }

    /// <summary>A practice loop's next pass: its notes, laid afresh, are the ones to play from now on.</summary>
    public void Follow(IReadOnlyList<NodeObject> tapNotes, IReadOnlyList<HoldCollider> holdNotes)
    {
        taps = tapNotes;
        holds = holdNotes;
        nextTap = nextHold = 0;
        struck = null;
    }

    protected override void OnFrame()
    {
        if (releaseFrame >= 0 && Time.FrameCount >= releaseFrame) Release();
        var gm = GameManager.instance;
        if (!gm.startPlaying)
        {
            WalkStartUp(gm);
            return;
        }
        // Paused: its lane changes would move the pause menu's selection.
        if (mode != AutoplayMode.Full || car.IsDead || Time.TimeScale == 0) return;
        Play();
    }

    /// <summary>
    /// Presses what the start-up screens offer, as a player in a hurry would: through the
    /// tutorial pages to continue, past the story, and through the dialogue to yes.
    /// </summary>
    void WalkStartUp(GameManager gm)
    {
        if (gm.loadingScreen.ActiveInHierarchy)
            ClickButton(gm.continueButton.ActiveSelf ? gm.continueButton : gm.tutorialRightButton.Owner, once: false);
        else if (gm.storySection.ActiveInHierarchy)
            ClickButton(Runtime.FindByName("SkipStory"), once: true);
        else if (Runtime.FindByName("Yes") is { } yes)
            ClickButton(yes, once: true);
        else if (TovrenDialogueManager.instance.canClickNext)
            ClickButton(Runtime.FindByName("Next"), once: false);
    }

    void ClickButton(SceneObject? button, bool once)
    {
        if (button is null || !button.ActiveInHierarchy || (once && !clicked.Add(button))) return;
        button.GetComponent<Button>()?.Click();
    }

    void Play()
    {
        // A struck note (or chord) is not struck again while its press is on its way to the judgement.
        while (nextTap < taps.Count && (IsSettled(taps[nextTap]) || IsStruck(taps[nextTap]))) nextTap++;
        while (nextHold < holds.Count && holds[nextHold].endNode.AlreadyHit) nextHold++;

        if (holding is not null)
        {
            // Let go as the end node crosses the line (shifted by the offset).
            if (holding.endNode.AlreadyHit || IsDue(holding.endNode.Transform.Position.X)) Release();
            return;
        }
        if (keyDown) return;

        var hold = nextHold < holds.Count ? holds[nextHold] : null;
        var tap = nextTap < taps.Count ? taps[nextTap] : null;
        bool holdFirst = hold is not null && (tap is null || hold.startNode.Transform.Position.X <= tap.Transform.Position.X);

        if (holdFirst) PlayHold(hold!);
        else if (tap is not null) PlayTap(tap);
    }

    bool IsStruck(NodeObject tap) => struck is not null && (tap == struck || tap.Twin == struck || struck.Twin == tap);

    /// <summary>Judged, missed or gone. The other note of a struck chord is settled with it.</summary>
    static bool IsSettled(NodeObject tap) => tap.AlreadyHit || tap.AlreadyMissed || tap.IsRemoved;

    float WeaponX() => car.Transform.TransformPoint(new System.Numerics.Vector3(LevelGeometry.WeaponOffset, 0)).X;

    /// <summary>
    /// Whether a key sent now lands nearest to the moment the weapon point is at x plus the
    /// offset: the key is read next frame, when the rig will have taken this frame's step and the
    /// next. Deciding by where the press will land, not by frames, keeps the timing the same at any frame rate.
    /// </summary>
    bool IsDue(float x) => IsDue(x, WeaponX());

    /// <summary>The same along the way the rig travels, from where the weapon point stands now on that axis.</summary>
    bool IsDue(float at, float weaponAt)
    {
        float step = car.speed * (float)Runtime.MusicClock.DeltaTime;
        float landsAt = weaponAt + 2 * step;
        float target = at + car.speed * offsetMs / 1000f;
        return landsAt >= target - step / 2;
    }

    void PlayHold(HoldCollider hold)
    {
        if (!InLane(hold.startNode.Transform.Position.Y)) return;
        if (hold.IsArmed && IsDue(hold.startNode.Transform.Position.X))
        {
            Press();
            holding = hold;
        }
    }

    void PlayTap(NodeObject tap)
    {
        var target = ChooseNote(tap);
        if (target.moveY)
        {
            // Seen from above: steer to the note's column, strike as it comes down to the line.
            float weaponY = car.Transform.TransformPoint(new System.Numerics.Vector3(TopViewGeometry.WeaponOffset, 0)).Y;
            if (InColumn(target.Transform.Position.X) && IsDue(target.Transform.Position.Y, weaponY)) Tap(tap);
            return;
        }
        if (!InLane(target.Transform.Position.Y)) return;
        if (IsDue(target.Transform.Position.X)) Tap(tap);
    }

    /// <summary>For a chord, the twin in the nearer lane.</summary>
    NodeObject ChooseNote(NodeObject tap)
    {
        if (tap.Twin is not { } twin) return tap;
        if (tap.moveY)
        {
            float riderX = car.Transform.Position.X;
            return MathF.Abs(twin.Transform.Position.X - riderX) < MathF.Abs(tap.Transform.Position.X - riderX) ? twin : tap;
        }
        float riderY = car.Transform.Position.Y + LevelGeometry.WeaponOffset.Y;
        return MathF.Abs(twin.Transform.Position.Y - riderY) < MathF.Abs(tap.Transform.Position.Y - riderY) ? twin : tap;
    }

    /// <summary>True when the rider is in the lane of that height; otherwise steps one lane towards it.</summary>
    bool InLane(float noteY)
    {
        float riderY = car.Transform.Position.Y + LevelGeometry.WeaponOffset.Y;
        float d = noteY - riderY;
        if (MathF.Abs(d) < 0.5f) return true;
        Input.Simulate(d > 0 ? car.moveUpKey : car.moveDownKey, true);
        Input.Simulate(d > 0 ? car.moveUpKey : car.moveDownKey, false);
        return false;
    }

    /// <summary>True when the top-view rider is in the column at that x; otherwise steps one column towards it.</summary>
    bool InColumn(float noteX)
    {
        float d = noteX - car.Transform.Position.X;
        if (MathF.Abs(d) < 0.5f || car is not CarController_TopView top) return true;
        var key = d > 0 ? top.moveRightKey : top.moveLeftKey;
        Input.Simulate(key, true);
        Input.Simulate(key, false);
        return false;
    }

    /// <summary>Down now, up two frames on: a press and release in one frame would clear the strike at once.</summary>
    void Tap(NodeObject note)
    {
        if (keyDown) return;
        struck = note;
        Press();
        releaseFrame = Time.FrameCount + 2;
    }

    void Press()
    {

        Input.Simulate(car.attackKey, true);
        keyDown = true;
    }

    void Release()
    {

        if (keyDown) Input.Simulate(car.attackKey, false);
        keyDown = false;
        holding = null;
        releaseFrame = -1;
    }
}
