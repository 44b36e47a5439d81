-- The UI shell from Lua: the demo pop-up, a tip, a confirm dialog and the waiting indicator.

local DemoShell = {}

local PopTip = "A tip from the common templates"

-- A tip for seconds, low in the window where it covers no note, button or answer the user is reading.
function DemoShell.tip(text, seconds)
  local anchor = dynamic_import("Engine.UI.TipsAnchor")
  QxFrame.UIOverlay.Instance:ShowCommonTipsByPos("<b>" .. text .. "</b>", 0.3, anchor.UpperCenter, seconds)
end

-- Tips belong to their stage: a stage calls this as it goes.
function DemoShell.hideTips()
  QxFrame.UIOverlay.Instance:HideCommonTips()
end

-- Gives an animated pop-up the client's open and close clips; where scripts run without the client's types (the
-- framework's own tests) the pop-up opens and closes without them.
function DemoShell.animate(pop)
  local ok, clips = pcall(function() return Client.Demo.DemoPopAnimation end)
  if ok and clips then clips.Give(pop) end
end

-- The demo pop-up over the stage (touching outside closes it) and a tip on top.
function DemoShell.openPopupAndTip(stage)
  local pop = QxFrame.AnimatedPopLayout.New(QxFrame.UIBundles.Common, "DemoPopup", "", false, false)
  pop.isBlurBackGround = false
  pop.DisposeWhenEsc = true
  pop:AddNotifyLoadedCB(function() DemoShell.animate(pop) end)
  pop:show(stage.PopMgr)
  -- Above the pop-up, where the first stage shows nothing.
  QxFrame.UIOverlay.Instance:ShowCommonTips(PopTip, false, 60)
  print("DemoShell: the pop-up and a tip are open")
  return pop
end

-- A question with OK and Cancel; onConfirm runs when the user confirms, onCancel (may be nil) when they decline.
function DemoShell.confirm(text, onConfirm, onCancel)
  return QxFrame.DialogUtils.ShowTxtDialogCustom(text, true, onConfirm, "OK", onCancel, "Cancel", false, false)
end

-- The waiting indicator after delay seconds, closed again by DemoShell.stopWaiting.
function DemoShell.wait(delay, duration)
  QxFrame.Waiting.NotifyShow(delay, duration)
end

function DemoShell.stopWaiting()
  QxFrame.Waiting.NotifyDispose()
end

return DemoShell
