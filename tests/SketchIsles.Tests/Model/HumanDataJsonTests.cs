/*
 * Checks the JSON text of HumanDataList in both directions: the exact text ToJson writes for a
 * small list, then a large list through ToJson and FromJson and back to text. It ends with texts
 * that FromJson must refuse with a JsonException.
 */
using System.Numerics;
using System.Text.Json;
using SketchIsles.Model;

namespace SketchIsles.Tests.Model;

public class HumanDataJsonTests
{
    [Fact]
    public void The_stored_text_keeps_its_shape_and_a_broken_point_is_written_as_zero()
    {
        var list = new HumanDataList();
        list.HumanDatas.Add(new HumanData(-1, new[] { new[] { new Vector3(0.5f, -1f, 0f), new Vector3(float.NaN, 2f, 0f) } }));
        // JSON has no number for NaN, so that coordinate alone becomes 0 while the y of the same
        // point keeps its 2.
        Assert.Equal("{\"HumanDatas\":[{\"Id\":-1,\"LinesData\":{\"Lines\":[{\"Positions\":[{\"x\":0.5,\"y\":-1,\"z\":0},{\"x\":0,\"y\":2,\"z\":0}]}]}}]}",
            list.ToJson());
    }

    [Fact]
    public void A_large_list_reads_back_point_for_point_and_bad_text_is_refused()
    {
        // big enough that the text runs to megabytes, past any first guess of the writer's size
        var rnd = new Random(3);
        var list = new HumanDataList();
        for (int h = 0; h < 20; h++)
            list.HumanDatas.Add(new HumanData(h + 1, Enumerable.Range(0, 4).Select(_ =>
                Enumerable.Range(0, 1500).Select(_ => new Vector3((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble(), -1e-7f)).ToList())));
        var text = list.ToJson();
        // 20 records of 4 lines with 1500 points each are 120,000 points, so about 17 characters a
        // point are enough to pass this mark.
        Assert.True(text.Length > 2_000_000, $"{text.Length} characters");
        var back = HumanDataList.FromJson(text);
        Assert.Equal(list.HumanDatas.Select(h => h.Id), back.HumanDatas.Select(h => h.Id));
        Assert.Equal(list.HumanDatas.SelectMany(h => h.AsList().SelectMany(l => l)), back.HumanDatas.SelectMany(h => h.AsList().SelectMany(l => l)));
        Assert.Equal(text, back.ToJson());

        // Well-formed JSON of the wrong shape must fail too: an array as the root, a record
        // without LinesData, and a point that has only x.
        foreach (var bad in new[] { "", "[]", "{\"HumanDatas\":[{\"Id\":1}]}", "{\"HumanDatas\":[{\"Id\":1,\"LinesData\":{\"Lines\":[{\"Positions\":[{\"x\":1}]}]}}]}" })
            Assert.ThrowsAny<JsonException>(() => HumanDataList.FromJson(bad));
    }
}
