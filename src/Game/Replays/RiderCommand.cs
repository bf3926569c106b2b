namespace BeatRider.Game;

/// <summary>What a press or release did to the rider: a replay keeps these, not the keys, so it plays under any bindings.</summary>
public enum RiderCommand { Up, Down, Left, Right, Strike, Release }

/// <summary>One performed command at its time on the level clock.</summary>
public readonly record struct RiderEvent(double Time, RiderCommand Command);

/// <summary>The commands' names in a replay file.</summary>
public static class RiderCommandNames
{
    public static string Name(RiderCommand command) => command switch
    {
        RiderCommand.Up => "up",
        RiderCommand.Down => "down",
        RiderCommand.Left => "left",
        RiderCommand.Right => "right",
        RiderCommand.Strike => "strike",
        _ => "release",
    };

    public static bool TryParse(string? name, out RiderCommand command)
    {
        foreach (var c in Enum.GetValues<RiderCommand>())
        {
            if (Name(c) != name) continue;
            command = c;
            return true;
        }
        command = default;
        return false;
    }
}
