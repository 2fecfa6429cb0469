namespace Sandtable.Game.Player;

/// <summary>Uploads the cloud copy when the cloud save schedule fires; drops the request when it cannot.</summary>
public interface ICloudSaver
{
    void SaveNetData(UserData userData);
}
