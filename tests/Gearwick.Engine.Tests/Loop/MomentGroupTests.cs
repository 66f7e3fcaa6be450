namespace Gearwick.Engine.Tests;

/// <summary>
/// Neighbours in the after-frame list that share a group are handed to it as one stretch per call; the
/// stretches follow the list as members come and go, within a frame as well as between frames.
/// </summary>
public class MomentGroupTests : EngineTestBase
{
    static readonly List<string> Log = new();

    sealed class RecordingGroup : MomentGroup
    {
        readonly List<Grouped> members = new();

        protected internal override void Joined(Component member) => members.Add((Grouped)member);

        protected internal override void Left(Component member) => members.Remove((Grouped)member);

        protected internal override void Run(Component first, Component last)
        {
            int from = members.IndexOf((Grouped)first), to = members.IndexOf((Grouped)last);
            Log.Add("[" + ((Grouped)first).Label + ".." + ((Grouped)last).Label + "]");
            var stretch = members.GetRange(from, to - from + 1);
            foreach (var m in stretch)
                if (members.Contains(m)) m.Moment();
        }
    }

    static readonly RecordingGroup Group = new();

    sealed class Grouped : Behaviour
    {
        public string Label = "";
        public Action? During;
        protected internal override MomentGroup? AfterFrameGroup => Group;
        // Takes the moment, so it joins the list; the group is what calls it.
        protected internal override void OnAfterFrame() => Log.Add(Label + " alone");
        public void Moment() { Log.Add(Label); During?.Invoke(); }
    }

    sealed class Alone : Behaviour
    {
        public string Label = "";
        public Action? During;
        protected internal override void OnAfterFrame() { Log.Add(Label); During?.Invoke(); }
    }

    public MomentGroupTests() => Log.Clear();

    static T Add<T>(string label) where T : Behaviour
    {
        var c = new SceneObject(label).AddComponent<T>();
        if (c is Grouped g) g.Label = label;
        if (c is Alone a) a.Label = label;
        return c;
    }

    string[] Frame()
    {
        Log.Clear();
        GameLoop.Step(0.01f);
        return Log.ToArray();
    }

    [Fact]
    public void StretchesFollowTheListBetweenAndWithinFrames()
    {
        var a = Add<Grouped>("a");
        Add<Grouped>("b");
        var u = Add<Alone>("u");
        var c = Add<Grouped>("c");
        var d = Add<Grouped>("d");
        Frame();

        Assert.Equal(new[] { "[a..b]", "a", "b", "u", "[c..d]", "c", "d" }, Frame());
        Assert.Equal(new[] { "[a..b]", "a", "b", "u", "[c..d]", "c", "d" }, Frame());

        // With the one between them gone, the group's members are neighbours: one stretch.
        u.Enabled = false;
        Assert.Equal(new[] { "[a..d]", "a", "b", "c", "d" }, Frame());

        // Back at the end of the list.
        u.Enabled = true;
        Assert.Equal(new[] { "[a..d]", "a", "b", "c", "d", "u" }, Frame());

        // Gone during the pass: inside the stretch being run (the group skips it), and at the end of a
        // stretch still to come (that stretch ends before it).
        var e = Add<Alone>("e");
        var f = Add<Grouped>("f");
        var h = Add<Grouped>("h");
        Frame();
        a.During = () => c.Enabled = false;
        e.During = () => h.Enabled = false;
        Assert.Equal(new[] { "[a..d]", "a", "b", "d", "u", "e", "[f..f]", "f" }, Frame());
        a.During = e.During = null;

        // Back during the pass: first run the next frame, at the end, where it joins the stretch before it.
        d.During = () => h.Enabled = true;
        Assert.Equal(new[] { "[a..d]", "a", "b", "d", "u", "e", "[f..f]", "f" }, Frame());
        d.During = null;
        Assert.Equal(new[] { "[a..d]", "a", "b", "d", "u", "e", "[f..h]", "f", "h" }, Frame());
    }
}
