using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The rider seen from above: the rig travels along its own up axis and the bike steers
/// between seven columns with left and right; everything else is the side-view rider's.
/// </summary>
public sealed class CarController_TopView : CarController
{
    public Key moveLeftKey { get => Controls[RiderAction.Left, false]; set => Controls[RiderAction.Left, false] = value; }
    public Key moveRightKey { get => Controls[RiderAction.Right, false]; set => Controls[RiderAction.Right, false] = value; }
    // Second keys for the same moves (Key.None for none).
    public Key moveLeftKey2 { get => Controls[RiderAction.Left, true]; set => Controls[RiderAction.Left, true] = value; }
    public Key moveRightKey2 { get => Controls[RiderAction.Right, true]; set => Controls[RiderAction.Right, true] = value; }
    readonly bool moveUp = true;

    public CarController_TopView() : base(alongY: true) { }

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
