using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>Carries an explosion from the note that sent it to the boss's front, wherever the front has moved.</summary>
public sealed class ProjectileFlight : Component
{
    public float speed = 14;
    Transform? front;

    protected override void OnFirstFrame() => front = Runtime.FindWithTag("ExplosionCollider")?.Transform;

    protected override void OnFrame()
    {
        if (front is null) return;
        var to = front.Position - Transform.Position;
        to.Z = 0;
        float step = speed * Time.DeltaTime, left = to.Length();
        Transform.Position += left <= step ? to : to / left * step;
    }
}
