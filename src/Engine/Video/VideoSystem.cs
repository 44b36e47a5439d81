namespace Engine.Video;

/// <summary>Advances every enabled <see cref="VideoPlayer"/> once per frame, after updates and routines.</summary>
internal sealed class VideoSystem : IFrameSystem
{
    private readonly List<VideoPlayer> _players = new();
    private readonly List<VideoPlayer> _pass = new(); // end handlers may enable and disable players
    private int _lastPassFrame;

    private VideoSystem() => _lastPassFrame = Time.FrameCount - 1;

    public static VideoSystem Current => EngineWorld.Current.GetService(() => new VideoSystem());

    public int Order => 110;

    /// <summary>A player started inside a frame before this pass holds its time until the next frame; else -1.</summary>
    public int HoldFrameForStartNow => Time.FrameCount > _lastPassFrame ? Time.FrameCount : -1;

    public void Add(VideoPlayer player)
    {
        if (!_players.Contains(player))
            _players.Add(player);
    }

    public void Remove(VideoPlayer player) => _players.Remove(player);

    public void AfterUpdate()
    {
        _lastPassFrame = Time.FrameCount;
        if (_players.Count == 0)
            return;
        _pass.Clear();
        _pass.AddRange(_players);
        foreach (VideoPlayer p in _pass)
        {
            try
            {
                p.AdvanceFrame();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public void Shutdown()
    {
        _players.Clear();
        _pass.Clear();
    }
}
