using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The rider seen from above: the rig travels along its own up axis and the bike steers
/// between seven columns with left and right; everything else is the side-view rider's.
/// </summary>
public sealed class CarController_TopView : CarController
{
    public Key moveLeftKey;
    public Key moveRightKey;
    // Second keys for the same moves (Key.None for none).
    public Key moveLeftKey2, moveRightKey2;
    readonly bool moveUp = true;

    public CarController_TopView() : base(alongY: true) { }

    protected override void HandleKeys()
    {
        if (!MenuOpen && WentDown(RiderAction.Left, moveLeftKey, moveLeftKey2, out var late)) Command(RiderCommand.Left, late);
        if (!MenuOpen && WentDown(RiderAction.Right, moveRightKey, moveRightKey2, out late)) Command(RiderCommand.Right, late);
        HandleAttackAndBuildKeys();
    }

    public void MoveLeft() => Command(RiderCommand.Left);

    public void MoveRight() => Command(RiderCommand.Right);

    protected override void Perform(RiderCommand command, double lateBy)
    {
        if (command == RiderCommand.Left) SteerLeft();
        else if (command == RiderCommand.Right) SteerRight();
        else base.Perform(command, lateBy);
    }

    void SteerLeft()
    {
        var p = Transform.Position;
        if (p.X > lowestXPosition && !isDead) Transform.Position = new Vector3(p.X - 1, p.Y, 0);
    }

    void SteerRight()
    {
        var p = Transform.Position;
        if (p.X < highestXPosition && !isDead) Transform.Position = new Vector3(p.X + 1, p.Y, 0);
    }

    protected override bool Advancing => moveUp;
}
