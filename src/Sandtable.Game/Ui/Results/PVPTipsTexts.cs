namespace Sandtable.Game.Ui.Results;

/// <summary>The texts of the tips and warning dialogs, by mode.</summary>
public static class PVPTipsTexts
{
    public static string TipsKey(PVPTipsType type) => type switch
    {
        PVPTipsType.Boss1 => "boss1.tips",
        PVPTipsType.Boss2 => "boss2.tips",
        PVPTipsType.Boss3 => "boss3.tips",
        _ => "pvp.tips",
    };

    public static string WarningKey(PVPTipsType type) => type switch
    {
        PVPTipsType.Boss1 => "boss1.warning",
        PVPTipsType.Boss2 => "boss2.warning",
        PVPTipsType.Boss3 => "boss3.warning",
        _ => "pvp.warning",
    };

    /// <summary>The title over the text: the mode's name.</summary>
    public static string TitleKey(PVPTipsType type) => type == PVPTipsType.PVP ? "ui.pvp" : "ui.boss";

    /// <summary>A mode as the dialogs get it: a number outside the enum is PVP.</summary>
    public static PVPTipsType From(object? data) => data switch
    {
        PVPTipsType type when Enum.IsDefined(type) => type,
        int value when Enum.IsDefined((PVPTipsType)value) => (PVPTipsType)value,
        _ => PVPTipsType.PVP,
    };
}
