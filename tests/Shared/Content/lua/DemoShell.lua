-- The UI shell from Lua: the demo pop-up, a tip, a confirm dialog and the waiting indicator.

local DemoShell = {}

local PopTip = "A tip from the common templates"

-- The demo pop-up over the stage (touching outside closes it) and a tip on top.
function DemoShell.openPopupAndTip(stage)
  local pop = QxFrame.PopLayout.New(QxFrame.UIBundles.Common, "DemoPopup", "", false, false)
  pop.isBlurBackGround = false
  pop:show(stage.PopMgr)
  QxFrame.UIOverlay.Instance:ShowCommonTips(PopTip, false, 60)
  print("DemoShell: the pop-up and a tip are open")
  return pop
end

-- A confirm dialog; onConfirm runs when the user confirms.
function DemoShell.confirm(text, onConfirm)
  return QxFrame.DialogUtils.ShowConfirmDialog(text, true, onConfirm, false, false)
end

-- The waiting indicator after delay seconds, closed again by DemoShell.stopWaiting.
function DemoShell.wait(delay, duration)
  QxFrame.Waiting.NotifyShow(delay, duration)
end

function DemoShell.stopWaiting()
  QxFrame.Waiting.NotifyDispose()
end

return DemoShell
