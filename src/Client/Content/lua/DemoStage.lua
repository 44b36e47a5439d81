-- The client's first stage: a Lua stage whose screen panel is the demo panel (its behaviour is DemoPanelBehaviour).

local DemoStage = qxclass.class("DemoStage")

function DemoStage:initialize(stage)
  self.stage = stage
  self.screenPanelPath = "demo/templates|DemoPanel|DemoPanelBehaviour"
end

function DemoStage:buildUI()
  print("DemoStage buildUI: the panel's Lua object is " .. tostring(self.panelRoot))
end

function DemoStage:Enter()
  QxFrame.SplashBehaviour.RequestDispose(nil)
  print("DemoStage Enter: the first Lua stage is running")
  if Client.Demo.DemoSwitches.Popup then
    require("DemoShell").openPopupAndTip(self.stage)
  end
end

function DemoStage:Leave()
  require("DemoShell").hideTips()
  print("DemoStage Leave")
end

return DemoStage
