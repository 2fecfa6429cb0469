using CommunityToolkit.Mvvm.ComponentModel;

namespace Sandtable.Game.Ui.Spin;

/// <summary>The gem price of the next paid spin on the current wheel.</summary>
public sealed class SpinData : ObservableObject
{
    public const int FirstPrice = 10;

    private int m_spinConsumeGem = FirstPrice;

    public int spinConsumeGem { get => m_spinConsumeGem; set => SetProperty(ref m_spinConsumeGem, value); }
}
