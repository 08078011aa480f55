using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace VTGameplay;

/// <summary>Draws a spline as a line through evenly spaced parameter samples, once before the first frame or, if asked, at every physics step.</summary>
public sealed class SplineDrawer : Behaviour
{
    internal bool m_updateInRealtime;
    internal Spline? m_spline;
    internal SceneObject? m_lineRenderTemplate;
    internal Material? m_lineMat;
    internal EasingCurve? m_lineCurve;
    internal float m_accuracy = 100f;

    private LineRenderer? m_lr;
    private Vector3[] m_samples = [];
    private bool m_reportedAccuracy;

    /// <summary>The line in use; null before the first frame or when the template has no line renderer.</summary>
    public LineRenderer? LineRender => m_lr;

    protected override void OnStart()
    {
        if (m_spline == null)
        {
            Log.Error("Spline is null", SceneObject);
            return;
        }
        if (m_lineRenderTemplate != null)
        {
            SceneObject copy = Instantiate(m_lineRenderTemplate, Transform);
            m_lr = copy.GetComponent<LineRenderer>();
            if (m_lr != null)
            {
                AddPointsSpline();
            }
            return;
        }
        m_lr = LineSetup.CreateLine(Transform);
        AddPointsSpline();
        LineSetup.Style(m_lr, m_lineMat, m_lineCurve);
    }

    protected override void OnPhysicsStep()
    {
        if (m_updateInRealtime && m_lr != null && m_spline != null)
        {
            AddPointsSpline();
        }
    }

    /// <summary>Replaces the line's points with floor(accuracy) + 1 samples at t = 0, 1/accuracy, 2/accuracy, …; none for a negative accuracy.</summary>
    public void AddPointsSpline()
    {
        if (m_lr == null || m_spline == null)
        {
            return;
        }
        int count = SampleCount();
        if (m_samples.Length != count)
        {
            // Kept between calls, so re-sampling every step allocates nothing.
            m_samples = new Vector3[count];
        }
        float step = 1f / m_accuracy;
        float t = 0f;
        for (int i = 0; i < count; i++)
        {
            m_samples[i] = m_spline.GetPoint(t);
            t += step;
        }
        m_lr.SetPoints(m_samples);
    }

    private int SampleCount()
    {
        if (!(m_accuracy >= 0f))
        {
            return 0;
        }
        if (m_accuracy >= int.MaxValue - 1)
        {
            if (!m_reportedAccuracy)
            {
                m_reportedAccuracy = true;
                Log.Error($"Spline drawer '{Name}' has an accuracy of {m_accuracy}; the line is left empty.", SceneObject);
            }
            return 0;
        }
        return (int)MathF.Floor(m_accuracy) + 1;
    }
}
