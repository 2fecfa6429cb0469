using Sandtable.Game.Config;

namespace Sandtable.Game.Platform;

/// <summary>The SDK service. The data version is fixed per build; this build ships the US economy.</summary>
public sealed class ThirdPartSDKServiceInternal : IThirdPartSDKService
{
    public const DataVersionType DefaultDataVersion = DataVersionType.US;

    private readonly DataVersionType m_dataVersionType;

    public ThirdPartSDKServiceInternal(DataVersionType dataVersionType = DefaultDataVersion)
    {
        m_dataVersionType = dataVersionType;
    }

    public DataVersionType GetDataVersionType() => m_dataVersionType;
}
