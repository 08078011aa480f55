using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace VTGameplay;

/// <summary>Before the first frame, draws a straight line from start to end of every position movement on its object; the lines never change.</summary>
public sealed class PatternDrawer : Behaviour
{
    internal SceneObject? m_lineRenderTemplate;
    internal Material? m_lineMat;
    internal EasingCurve? m_lineCurve;

    protected override void OnStart()
    {
        foreach (PatternMovement movement in SceneObject.GetComponents<PatternMovement>())
        {
            if (movement.PatternType == PatternMovement.TYPE.POSITION)
            {
                Draw(movement);
            }
        }
    }

    private void Draw(PatternMovement movement)
    {
        ReadOnlySpan<System.Numerics.Vector3> ends = [movement.Initial, movement.End];
        if (m_lineRenderTemplate != null)
        {
            // The template's own material and width stay in effect.
            Instantiate(m_lineRenderTemplate, Transform).GetComponent<LineRenderer>()?.SetPoints(ends);
            return;
        }
        LineRenderer line = LineSetup.CreateLine(Transform);
        line.SetPoints(ends);
        LineSetup.Style(line, m_lineMat, m_lineCurve);
    }
}
