using Engine;
using QxFrame;

namespace Client;

/// <summary>Enters the game once, as the splash does when it turns from the company logo to the game's.</summary>
public sealed class SplashStandIn : Behaviour
{
    private bool _entered;

    protected override void Update()
    {
        if (_entered || SystemManager.getInstance() is not { } manager)
            return;
        _entered = true;
        manager.EnterGame();
    }
}
