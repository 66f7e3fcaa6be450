using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Input;

namespace Gearwick.Bench.Soak;

/// <summary>
/// Plays the sample as a player who leaves it running would, through the mouse: round after round it
/// presses Play, solves the level the board shows (found from the number of gears), presses Next on
/// the win dialog, Back and Share, then starts again; after the rounds it leaves the title screen
/// alone. Each round begins on the title screen, where <see cref="RoundStarted"/> is raised on the
/// main thread. Points are the sample's 1280 x 720 screen, from the bottom-left.
/// </summary>
public sealed class SoakDriver(IInputSource inner, int rounds) : IInputSource
{
    public const int RoundFrames = 160;

    static readonly Vector2 Play = new(130, 675), Back = new(140, 675), Next = new(640, 300), Share = new(130, 95);

    // The clicks that solve each level, by its number of gears (the sample's own levels).
    static readonly Dictionary<int, int[]> Solutions = new() { [4] = [2, 3], [5] = [1, 3, 4], [6] = [1, 2, 4, 5] };

    int _frame;
    Vector2? _releaseAt;
    List<Vector2> _gears = [];

    /// <summary>The round that begins now (from 0); raised on the title screen before its Play.</summary>
    public event Action<int>? RoundStarted;

    /// <summary>Raised once, on the frame after the last round's Share.</summary>
    public event Action? RoundsDone;

    public int Round => _frame / RoundFrames;

    public void Read(InputSnapshot snapshot)
    {
        inner.Read(snapshot);
        if (_releaseAt is { } up)
        {
            snapshot.MousePosition = up;
            _releaseAt = null;
        }
        // The rounds begin once the title screen is up (the start chain and its loads come first).
        if (_frame == 0 && SceneObject.Find("PlayButton") is null) return;
        int round = _frame / RoundFrames, at = _frame % RoundFrames;
        _frame++;
        if (round > rounds) return;
        if (round == rounds)
        {
            if (at == 0) RoundsDone?.Invoke();
            return;
        }
        switch (at)
        {
            case 0:
                RoundStarted?.Invoke(round);
                Click(snapshot, Play);
                break;
            case 25:
                _gears = GearsToClick();
                break;
            case 30 or 40 or 50 or 60:
                int i = (at - 30) / 10;
                if (i < _gears.Count) Click(snapshot, _gears[i]);
                break;
            case 95: Click(snapshot, Next); break;
            case 120: Click(snapshot, Back); break;
            case 140: Click(snapshot, Share); break;
        }
    }

    void Click(InputSnapshot snapshot, Vector2 point)
    {
        snapshot.MousePosition = point;
        snapshot.HeldButtons.Add(0);
        _releaseAt = point;
    }

    // The gears of the open board, left to right; the level's solution picks among them.
    static List<Vector2> GearsToClick()
    {
        var row = SceneObject.Find("GearBoard")?.Transform.Find("Row");
        if (row is null) return [];
        int count = 0;
        for (int i = 0; i < row.ChildCount; i++)
        {
            var child = row.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.Name.StartsWith("Gear", StringComparison.Ordinal)) count++;
        }
        if (!Solutions.TryGetValue(count, out var clicks)) return [];
        return clicks.Select(g => new Vector2(640 + (g - (count + 1) / 2f) * 170, 380)).ToList();
    }
}
