namespace Client.Tests;

/// <summary>The checked-in reference of what scripts can call is what the command writes from the registration.</summary>
public class LuaApiReferenceTest
{
    [Fact]
    public void TheCheckedInReferenceIsWhatTheCommandWrites()
    {
        string path = DemoBuild.RepoFile("docs", "lua-api.md");
        string written = LuaApiCommand.Write();
        string[] old = File.Exists(path) ? File.ReadAllLines(path) : [], now = written.Split('\n');
        int first = Enumerable.Range(0, Math.Max(old.Length, now.Length)).FirstOrDefault(i => i >= old.Length || i >= now.Length || old[i] != now[i], -1);
        Assert.True(File.Exists(path) && File.ReadAllText(path) == written,
            "docs/lua-api.md is out of date: run tools/run --lua-api docs/lua-api.md (line " + (first + 1) + ": '"
            + (first >= 0 && first < old.Length ? old[first] : "") + "' is now '" + (first >= 0 && first < now.Length ? now[first] : "") + "')");
        // It lists what scripts reach, as they spell it.
        Assert.Contains("`obj:SetParent(parent: Engine.Transform, worldPositionStays: boolean = true)`", written);
        Assert.Contains("### QxAction.CCMoveTo", written);
    }
}
