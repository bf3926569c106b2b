namespace BeatRider.Game;

/// <summary>
/// The last press and release of the strike as the notes judge them: when each was made, where
/// the rig stood then, whether the strike is still held, and whether a note has taken the press
/// (one press judges one note: the first target that takes it marks it used).
/// </summary>
public sealed class StrikeTiming
{
    /// <summary>How long an unused press waits for the line to report a note: several frames and physics steps at the slowest frame rate.</summary>
    public const float ReachSeconds = 0.2f;

    bool used = true;
    float pressRigX;
    float releaseRigX;

    /// <summary>Music-clock time of the last press.</summary>
    public double PressTime { get; private set; } = double.NegativeInfinity;

    /// <summary>Music-clock time of the last release.</summary>
    public double ReleaseTime { get; private set; }

    /// <summary>The strike is down.</summary>
    public bool Held { get; private set; }

    /// <summary>No note has taken the last press yet.</summary>
    public bool Unused => !used;

    /// <param name="rigX">Where the rig stood along its way at the press.</param>
    public void Press(double time, float rigX)
    {
        Held = true;
        used = false;
        PressTime = time;
        pressRigX = rigX;
    }

    /// <param name="rigX">Where the rig stood along its way at the release.</param>
    public void Release(double time, float rigX)
    {
        if (Held)
        {
            ReleaseTime = time;
            releaseRigX = rigX;
        }
        Held = false;
    }

    public void Use() => used = true;

    /// <summary>
    /// A press that no note has taken yet, while the attack is up or for a moment after: notes
    /// measure where they lay at the press, and one that was already within a window then but
    /// whose overlap with the line is only found a physics step or a frame later is judged all
    /// the same, at any frame rate (the attack flag itself lasts a frame or two).
    /// </summary>
    public bool Available(bool attack, double now) => !used && (attack || now - PressTime <= ReachSeconds);

    /// <summary>How far the rig stood, at the last press, ahead of <paramref name="rigX"/>.</summary>
    public float LeadOver(float rigX) => pressRigX - rigX;

    /// <summary>
    /// Whether the strike of the last press was still down as the weapon point reached a place
    /// on the track, given where the weapon point stood at the press: by the release it had come
    /// as far on as the rig had.
    /// </summary>
    public bool HeldAt(float place, float pressWeaponX) => Held || pressWeaponX + (releaseRigX - pressRigX) >= place;
}
