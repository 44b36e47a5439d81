namespace Client.Tests;

/// <summary>The checked-in reference of what scripts can call is what the command writes from the registration.</summary>
public class LuaApiReferenceTest
{
    [Fact]
    public void TheCheckedInReferenceIsWhatTheCommandWrites()
    {
        string path = DemoBuild.RepoFile("docs", "lua-api.md");
        string written = LuaApiCommand.Write();
        Assert.True(File.Exists(path) && File.ReadAllText(path) == written,
            "docs/lua-api.md is out of date: run tools/run --lua-api docs/lua-api.md");
        // It lists what scripts reach, as they spell it.
        Assert.Contains("`obj:SetParent(parent: Engine.Transform, worldPositionStays: boolean = true)`", written);
        Assert.Contains("### QxAction.CCMoveTo", written);
    }
}
