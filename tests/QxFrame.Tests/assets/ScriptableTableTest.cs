/*
 * Checks how ScriptableTable rows hand out their cells as text, int and float, by position or by
 * column name. LoadTable writes a small table as JSON, builds it into a bundle and loads it
 * through the asset service, so the tests also cover what loading does to the rows. The theory
 * reads single cells, including broken and missing ones. The last test builds a row in memory to
 * show what a name lookup needs from its table.
 */
using Engine.Content;

namespace QxFrame.Tests;

public class ScriptableTableTest : AssetTest
{
    /// <summary>A table built by the content tool: columns "id", "name", "weight"; its rows name no table of their own.</summary>
    private ScriptableTable LoadTable()
    {
        string source = NewSource();
        Directory.CreateDirectory(Path.Combine(source, "tables"));
        File.WriteAllText(Path.Combine(source, "tables", "fruit.data.json"), """
            { "type": "QxFrame.ScriptableTable, QxFrame", "fields": {
                "tableDescription": "fruit", "head": ["id", "name", "weight"],
                "data": [ { "itemDescription": "apple", "param": ["7", "apple", "0.25"] },
                          { "itemDescription": "odd", "param": ["12a", "", "heavy"] },
                          { "itemDescription": "short", "param": ["-3"] } ] } }
            """);
        Build(source);
        // The source built here holds only the table and no shaders, so the shader manager is left
        // out of the start-up.
        AssetService service = StartAssets(shaderManager: false);
        LoadedAsset h = service.LoadAsset<ScriptableTable>("tables", "fruit", null, false)!;
        Await(() => h.IsLoaded, "the table did not load");
        return h.GetAsset<ScriptableTable>()!;
    }

    /// <summary>
    /// Text that is not a number in full gives 0: "12a" is not read as 12, and "0.25" is 0 as an
    /// int but 0.25 as a float. A position outside the row, such as -1 or 3, and an unknown column
    /// give "" and 0.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "7", 7, 7f)]
    [InlineData(0, "name", "apple", 0, 0f)]
    [InlineData(0, "2", "0.25", 0, 0.25f)]
    [InlineData(0, "weight", "0.25", 0, 0.25f)]
    [InlineData(1, "id", "12a", 0, 0f)] // digits followed by a letter
    [InlineData(1, "1", "", 0, 0f)]
    [InlineData(1, "weight", "heavy", 0, 0f)]
    [InlineData(2, "id", "-3", -3, -3f)]
    [InlineData(2, "weight", "", 0, 0f)] // beyond the row's cells
    [InlineData(2, "-1", "", 0, 0f)]
    [InlineData(2, "3", "", 0, 0f)]
    [InlineData(0, "colour", "", 0, 0f)] // no such column
    public void CellsReadByIndexOrColumnNameWithTheirFallbacks(int row, string key, string text, int asInt, float asFloat)
    {
        ScriptableTable table = LoadTable();
        Assert.Equal("fruit", table.tableDescription);
        ScriptableTableItem item = table.data[row];
        // The JSON rows name no table, so this link must have been set in the course of loading;
        // lookups by name depend on it.
        Assert.Same(table, item.table);
        // A key that parses as a number, "-1" included, goes to the overloads by position, the
        // others to those by name.
        if (int.TryParse(key, out int index))
        {
            Assert.Equal(text, item[index]);
            Assert.Equal(text, item.GetString(index));
            Assert.Equal(asInt, item.GetInt(index));
            Assert.Equal(asFloat, item.GetFloat(index));
        }
        else
        {
            Assert.Equal(text, item[key]);
            Assert.Equal(text, item.GetString(key));
            Assert.Equal(asInt, item.GetInt(key));
            Assert.Equal(asFloat, item.GetFloat(key));
        }
    }

    [Fact]
    public void ARowWithoutATableReadsNoColumnByName()
    {
        var item = new ScriptableTableItem { param = ["a", "b"] };
        // "a" is the content of a cell, not a column name. Without a table there is no head to
        // search, so the answer is empty, while access by position still works.
        Assert.Equal("", item["a"]);
        Assert.Equal("b", item[1]);
        item.table = DataAsset.CreateInstance<ScriptableTable>();
        Assert.Equal("", item.GetString("a")); // an empty head
        // "y" stands at position 1 of the head, which leads to param[1], "b". The head is read at
        // lookup time, so setting it afterwards is enough.
        item.table.head = ["x", "y"];
        Assert.Equal("b", item.GetString("y"));
    }
}
