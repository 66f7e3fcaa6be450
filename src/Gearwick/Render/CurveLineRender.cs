using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>
/// Bends the line renderer beside it into a quadratic Bezier from <see cref="Obj1"/> to
/// <see cref="Obj2"/> through a centre point (<see cref="CenterPercent"/> of the way plus
/// <see cref="CenterOffset"/>), optionally pointing <see cref="Arrow"/> along the end. Updates every
/// frame; main thread only.
/// </summary>
public sealed class CurveLineRender : Behaviour
{
    public Transform? Obj1;
    public Transform? Obj2;
    public Transform? Arrow;
    public int VertexNum = 100;
    public Vector3 CenterOffset = Vector3.Zero;
    public float CenterPercent = 0.5f;

    LineRenderer? _line;
    Bezier2 _bezier = new();
    Vector3 _center, _point1, _point2;

    public Vector3 Center => _center;

    protected override void OnCreated()
    {
        _line = SceneObject.GetOrAddComponent<LineRenderer>();
        _line.PositionCount = Math.Max(0, VertexNum);
        _bezier = new Bezier2();
    }

    protected override void OnFrame() => UpdateLine();

    public void SetPosition(Vector3 start, Vector3 end)
    {
        if (Obj1 is not null) Obj1.Position = start;
        if (Obj2 is not null) Obj2.Position = end;
        UpdateLine();
    }

    public void UpdateLine()
    {
        if (!EngineObject.Alive(Obj1) || !EngineObject.Alive(Obj2) || _line is null) return;
        _point1 = Obj1!.Position;
        _point2 = Obj2!.Position;
        float c = Math.Clamp(CenterPercent, 0f, 1f);
        _center = _point1 + (_point2 - _point1) * c + CenterOffset;
        _bezier.UpdatePoints(_point1, _center, _point2);
        if (_line.PositionCount != VertexNum) _line.PositionCount = Math.Max(0, VertexNum);
        for (int i = 1; i <= VertexNum; i++)
        {
            float t = (float)((double)i / VertexNum);
            _line.SetPosition(i - 1, _bezier.GetPointAtTime(t));
        }
        if (EngineObject.Alive(Arrow)) Arrow!.Forward = _point2 - _center;
    }
}
