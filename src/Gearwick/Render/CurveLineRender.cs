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

    LineRenderer? m_Line;
    Bezier2 m_Bezier = new();
    Vector3 m_Center, m_Point1, m_Point2;

    public Vector3 Center => m_Center;

    protected override void OnCreated()
    {
        m_Line = SceneObject.GetOrAddComponent<LineRenderer>();
        m_Line.PositionCount = Math.Max(0, VertexNum);
        m_Bezier = new Bezier2();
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
        if (!EngineObject.Alive(Obj1) || !EngineObject.Alive(Obj2) || m_Line is null) return;
        m_Point1 = Obj1!.Position;
        m_Point2 = Obj2!.Position;
        float c = Math.Clamp(CenterPercent, 0f, 1f);
        m_Center = m_Point1 + (m_Point2 - m_Point1) * c + CenterOffset;
        m_Bezier.UpdatePoints(m_Point1, m_Center, m_Point2);
        if (m_Line.PositionCount != VertexNum) m_Line.PositionCount = Math.Max(0, VertexNum);
        for (int i = 1; i <= VertexNum; i++)
        {
            float t = (float)((double)i / VertexNum);
            m_Line.SetPosition(i - 1, m_Bezier.GetPointAtTime(t));
        }
        if (EngineObject.Alive(Arrow)) Arrow!.Forward = m_Point2 - m_Center;
    }
}
