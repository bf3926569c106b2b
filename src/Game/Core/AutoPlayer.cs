using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Plays a level by itself through the same keys a player uses, for demos and tests: it walks
/// the start-up screens (continue, skip the story, say yes) and, in full mode, moves to each
/// note's lane and strikes and holds at the best moment. Idle mode never strikes.
/// </summary>
public sealed class AutoPlayer : Component
{
    AutoplayMode mode;
    CarController car = null!;
    IReadOnlyList<NodeObject> taps = [];
    IReadOnlyList<HoldCollider> holds = [];
    int nextTap, nextHold;
    HoldCollider? holding;
    bool keyDown;
    long releaseFrame = -1;
    readonly HashSet<SceneObject> clicked = new();

    public void Configure(AutoplayMode autoplay, CarController rider, LevelTrack track)
    {
        mode = autoplay;
        car = rider;
        taps = track.Taps;
        holds = track.Holds;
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
        while (nextTap < taps.Count && IsSettled(taps[nextTap])) nextTap++;
        while (nextHold < holds.Count && holds[nextHold].endNode.AlreadyHit) nextHold++;

        if (holding is not null)
        {
            // Let go once the growing ring is in the middle of its best band.
            if (holding.innerCollider.Transform.LocalScale.X >= 1.5f || holding.endNode.AlreadyHit) Release();
            return;
        }
        if (keyDown) return;

        float weaponX = car.Transform.TransformPoint(new System.Numerics.Vector3(LevelGeometry.WeaponOffset, 0)).X;
        var hold = nextHold < holds.Count ? holds[nextHold] : null;
        var tap = nextTap < taps.Count ? taps[nextTap] : null;
        bool holdFirst = hold is not null && (tap is null || hold.startNode.Transform.Position.X <= tap.Transform.Position.X);

        if (holdFirst) PlayHold(hold!);
        else if (tap is not null) PlayTap(tap, weaponX);
    }

    /// <summary>Judged, missed or gone. The other note of a struck chord settles once it has passed.</summary>
    static bool IsSettled(NodeObject tap) => tap.AlreadyHit || tap.AlreadyMissed || tap.IsRemoved;

    void PlayHold(HoldCollider hold)
    {
        if (!InLane(hold.startNode.Transform.Position.Y)) return;
        // Strike as the shrinking ring reaches its best band; the key is read next frame.
        if (hold.IsArmed && hold.outerCollider.Transform.LocalScale.X < 0.59f)
        {
            Press();
            holding = hold;
        }
    }

    void PlayTap(NodeObject tap, float weaponX)
    {
        var target = ChooseNote(tap);
        if (!InLane(target.Transform.Position.Y)) return;
        // Pressed now, the strike is judged next frame, about one step of the clock on: press when
        // it will land nearer the weapon point than it would a frame later.
        float step = car.speed * (float)Runtime.MusicClock.DeltaTime;
        float landing = target.Transform.Position.X - weaponX - step;
        if (target.canBePressed && landing <= step / 2) Tap();
    }

    /// <summary>
    /// For a chord, the twin in the nearer lane; once one twin is struck, stay with it until the
    /// other has passed (it would count as missed if the rider were nearer to it by then).
    /// </summary>
    NodeObject ChooseNote(NodeObject tap)
    {
        if (tap.Twin is not { } twin) return tap;
        if (twin.AlreadyHit) return twin;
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

    /// <summary>Down now, up two frames on: a press and release in one frame would clear the strike at once.</summary>
    void Tap()
    {
        if (keyDown) return;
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
