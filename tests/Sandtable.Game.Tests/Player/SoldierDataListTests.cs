/*
 * Pins the JSON text of a soldier list and the card level of the soldier types. The text form is
 * what the store keeps for army and cards, so a changed field name, order or enum number would
 * make saved lists unreadable or wrong.
 */
using Sandtable.Game.Config;
using Sandtable.Game.Player;

namespace Sandtable.Game.Tests.Player;

public class SoldierDataListTests
{
    [Fact]
    public void JsonRoundTripKeepsOrderAndValues()
    {
        var list = new SoldierDataList();
        list.list.Add(new SoldierData(SoldierType.QiBing, 9, -1));
        list.list.Add(new SoldierData(SoldierType.JianShi, 2, 34));
        string json = list.ToJson();
        // Types are written as their enum numbers, here 5 for QiBing and 1 for JianShi, so
        // renumbering the enum would change the meaning of stored text.
        Assert.Equal("{\"list\":[{\"type\":5,\"level\":9,\"slot\":-1},{\"type\":1,\"level\":2,\"slot\":34}]}", json);

        var back = SoldierDataList.FromJson(json)!;
        Assert.Equal(new[] { "QiBing L9 @-1", "JianShi L2 @34" }, back.list.Select(s => s.ToString()));
    }

    [Theory]
    [InlineData("{\"list\":[]}", 0)]
    [InlineData("{\"list\":null}", 0)]
    [InlineData("{}", 0)]
    [InlineData("{\"list\":[null,{\"type\":2,\"level\":1,\"slot\":0}]}", 1)]
    public void UsableTextGivesAList(string json, int count)
    {
        // A missing or null list counts as empty, and a null entry is dropped: the last case has
        // two entries and gives one.
        var list = SoldierDataList.FromJson(json);
        Assert.NotNull(list);
        Assert.Equal(count, list.list.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"list\":[")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"list\":[{\"type\":\"DunBing\",\"level\":1,\"slot\":0}]}")]
    [InlineData("{\"list\":[{\"type\":10,\"level\":99999999999,\"slot\":0}]}")]
    public void TextThatIsNotAListGivesNone(string json) => Assert.Null(SoldierDataList.FromJson(json));

    [Theory]
    [InlineData(SoldierType.JianShi, 1)]
    [InlineData(SoldierType.DunBing, 1)]
    [InlineData(SoldierType.NuBing, 1)]
    [InlineData(SoldierType.QiBing, 2)]
    [InlineData(SoldierType.NuChe, 2)]
    [InlineData(SoldierType.TouShiChe, 2)]
    [InlineData(SoldierType.AiRenZhanShi, 3)]
    [InlineData(SoldierType.JingYingQiBing, 3)]
    [InlineData(SoldierType.None, 1)]
    [InlineData((SoldierType)42, 1)]
    public void CardLevelByType(SoldierType type, int level) => Assert.Equal(level, SoldierLevelTable.GetSoldierLevel(type));
}
