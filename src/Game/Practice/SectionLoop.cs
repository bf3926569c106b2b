using System.Globalization;
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The turn of a looping practice, at the section's end. As the rider reaches it, the rider and
/// the camera go back by the section and its lead-in, the music is cued where the rider then is,
/// and the section's notes are laid again, fresh, as a copy of their untouched template: the
/// scene stays, so nothing is loaded. A boss and its horde are set back as the level set them up,
/// so that each pass meets the boss the real level would. Switched off (the pause menu's "Loop: off"), the pass under
/// way is the last: the level's end, moved here, shows the results, which count every pass.
/// </summary>
public sealed class SectionLoop : Component
{
    public AudioSource music = null!;
    public MusicStart musicStart = null!;
    public CarController car = null!;
    public SceneObject riderRig = null!, cameraRig = null!;
    /// <summary>The way the rig travels (x from the side, y from above).</summary>
    public Vector3 travel;
    /// <summary>Units from the lead-in's start to the turn: how far a turn sets the rider back.</summary>
    public float distance;
    /// <summary>Where the rig stood along the road at the ride's start, before any lead-in was skipped.</summary>
    public float rideStartAlong;
    /// <summary>The level's lead-in in seconds: the music's position is the ride's time less this.</summary>
    public double leadInSeconds;
    /// <summary>The pass under way's notes, and the inactive template every later pass is copied from.</summary>
    public SceneObject notes = null!, template = null!;
    /// <summary>The level's end trigger, and where it stands while the loop is off (here, at the turn) and on (the level's end).</summary>
    public SceneObject levelEnd = null!;
    public Vector3 endAtTurn, endAtLevelEnd;
    public string sectionLabel = "";
    /// <summary>The badge over the ride, which says the pass, and the pause menu's switch.</summary>
    public UIText? badge, switchText;
    public string badgeText = "";

    bool looping = true;
    int pass = 1;
    // The counts as the pass under way began: a pass's own are what they have grown by since.
    float normalFrom, goodFrom, perfectFrom, missedFrom, notesFrom;
    string lastPass = "";

    public bool Looping => looping;

    /// <summary>The passes ridden so far, the one under way included.</summary>
    public int Pass => pass;

    protected override void OnFirstFrame() => ShowPass();

    /// <summary>The pause menu's switch: off, the pass under way is the last; on again, the loop goes on.</summary>
    public void ToggleLoop()
    {
        looping = !looping;
        levelEnd.Position = looping ? endAtLevelEnd : endAtTurn;
        if (switchText is not null) switchText.Text = SwitchLabel(looping);
        Log.Info(looping ? "practice loop: on again" : $"practice loop: off, pass {pass} is the last");
    }

    public static string SwitchLabel(bool on) => on ? "Loop: on" : "Loop: off";

    protected override void OnTriggerEntered(BoxCollider other)
    {
        if (other.Tag != "Activator" || !looping || car.IsDead) return;
        ReportPass();
        Turn();
        LayPass();
        if (BossCharacter.InScene) BossCharacter.instance.StartAgain();
        pass++;
        ShowPass();
    }

    /// <summary>The pass just ridden in the log, and its share of notes not missed on the badge ("last pass 96%"), for the results count every pass.</summary>
    void ReportPass()
    {
        var gm = GameManager.instance;
        float notes = gm.totalNotes - notesFrom, missed = gm.missedHits - missedFrom;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"practice loop: pass {pass} of {sectionLabel}: normal={gm.normalHits - normalFrom} good={gm.goodHits - goodFrom} perfect={gm.perfectHits - perfectFrom} missed={missed}"));
        lastPass = notes > 0 ? " · last pass " + Math.Max(0, (notes - missed) * 100 / notes).ToString("0", CultureInfo.InvariantCulture) + "%" : "";
        (normalFrom, goodFrom, perfectFrom, missedFrom, notesFrom) = (gm.normalHits, gm.goodHits, gm.perfectHits, gm.missedHits, gm.totalNotes);
    }

    /// <summary>
    /// Back by the loop's length, keeping how far past the turn the rider had come, and the music
    /// cued to where that is. The rig has yet to take this frame's step, which the clock has
    /// taken already: the music is where the rider will be a step on.
    /// </summary>
    void Turn()
    {
        var back = travel * distance;
        riderRig.Position -= back;
        cameraRig.Position -= back;
        double at = (Vector3.Dot(riderRig.Position, travel) - rideStartAlong) / car.speed - leadInSeconds + Runtime.MusicClock.DeltaTime;
        if (at >= 0)
        {
            Runtime.MusicClock.Start(music, at);
            return;
        }
        // Back before the music's start (a loop of the first section): it starts again at its trigger.
        music.Stop();
        Runtime.MusicClock.Release();
        musicStart.Rearm();
    }

    void LayPass()
    {
        Remove(notes);
        notes = Instantiate(template, template.Transform.Position, 0);
        notes.SetActive(true);
        var taps = notes.GetComponentsInChildren<NodeObject>();
        var holds = notes.GetComponentsInChildren<HoldCollider>();
        GameManager.instance.AddPass(taps.ToArray(), notes.GetComponentsInChildren<HoldObject>().Count, holds.Count);
        FindFirst<AutoPlayer>()?.Follow(taps, holds);
    }

    void ShowPass()
    {
        if (badge is not null) badge.Text = badgeText + "\npass " + pass.ToString(CultureInfo.InvariantCulture) + lastPass;
    }
}
