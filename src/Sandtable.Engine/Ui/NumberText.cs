using Sandtable.Engine.Tweens;

namespace Sandtable.Engine.Ui;

/// <summary>A number shown through a format ("{0:N0}" by default) that can count up or down to a new value.</summary>
public class NumberText : Text
{
    private int m_value;
    private Tween? m_count;

    public NumberText(int value = 0, string format = "{0:N0}", string name = "") : base(format, name)
    {
        m_value = value;
        SetArgs(value);
    }

    /// <summary>The number shown now (mid-count while counting).</summary>
    public int Value
    {
        get => m_value;
        set
        {
            if (m_value == value)
                return;
            m_value = value;
            SetArgs(value);
        }
    }

    /// <summary>Target of the running count, or the shown value.</summary>
    public int Target { get; private set; }

    public bool Counting => m_count?.IsActive == true;

    /// <summary>Counts from the shown value to <paramref name="target"/> over the seconds given (out-cubic); 0 seconds jumps.</summary>
    public Tween? CountTo(int target, float seconds = 0.8f)
    {
        m_count?.Kill();
        m_count = null;
        Target = target;
        if (!(seconds > 0f) || target == m_value)
        {
            Value = target;
            return null;
        }
        m_count = this.Animate("value", () => Value, v => Value = v, target, seconds).SetEase(Ease.OutCubic).SetUpdate(true);
        return m_count;
    }
}
