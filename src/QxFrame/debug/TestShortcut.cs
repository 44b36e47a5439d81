using Engine;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// The debug panel's bar of test buttons: the button at position i (in declaration order, each optional) runs the debug
/// action numbered i, when one is registered (<see cref="DebugActionMgr"/>).
/// </summary>
public class TestShortcut : Behaviour
{
    public Button? testReConnectBtn;
    public Button? testSettingBtn;
    public Button? checkObjectBtn;
    public Button? checkCacheBtn;
    public Button? ACTION_T1_Btn;
    public Button? ACTION_T2_Btn;
    public Button? ACTION_T3_Btn;
    public Button? ACTION_T4_Btn;

    protected override void Start()
    {
        base.Start();
        Button?[] buttons = [testReConnectBtn, testSettingBtn, checkObjectBtn, checkCacheBtn, ACTION_T1_Btn, ACTION_T2_Btn, ACTION_T3_Btn, ACTION_T4_Btn];
        for (int i = 0; i < buttons.Length; i++)
        {
            var type = (DebugActionMgr.ACTION_TYPE)i;
            if (buttons[i] is { } button)
                button.OnClick.AddListener(() => doAction(type));
        }
    }

    /// <summary>Runs the action registered for <paramref name="type"/>; nothing when none is.</summary>
    public void doAction(DebugActionMgr.ACTION_TYPE type) => DebugActionMgr.getInstance().getAction(type)?.Invoke();
}
