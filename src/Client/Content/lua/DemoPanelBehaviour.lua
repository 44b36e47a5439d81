-- The demo panel: a click on its button changes the label, counts in a Lua model that a bound label shows, and moves
-- the box 200 pixels to the right, the next click back again. Its second button enters the lobby.

local LuaBehaviour = require "LuaBehaviour"

local DemoPanelBehaviour = LuaBehaviour.class("DemoPanelBehaviour")

DemoPanelBehaviour.MoveDistance = 200
DemoPanelBehaviour.MoveSeconds = 0.5

local desc = DemoPanelBehaviour.description
desc.bindings = {
  { "box", host.typeof(Engine.RectTransform), name = "Box" },
  { "button", host.typeof(Engine.UI.Button), name = "DemoButton" },
  { "label", host.typeof(Engine.UI.Text), name = "DemoLabel" },
  { "modelLabel", host.typeof(QxPlugins.QxTextBinder), name = "ModelLabel" },
  { "lobbyButton", host.typeof(Engine.UI.Button), name = "LobbyButton" },
}
-- Bound item 1 (counted from 0) is the button: its click goes to OnButtonClick.
desc.bindind_obj_events = {
  [1] = { OnClick = function(self, button) self:OnButtonClick(button) end },
  [4] = { OnClick = function(self) self:OnLobbyClick() end },
}

function DemoPanelBehaviour:Awake()
  self.clicks = 0
  self.model = QxLua.LuaObservableModel.New({ clicks = 0 })
  self.modelLabel.Model = self.model
  print("DemoPanelBehaviour Awake")
end

function DemoPanelBehaviour:OnButtonClick()
  self.clicks = self.clicks + 1
  self.label.Value = "Clicked " .. self.clicks .. (self.clicks == 1 and " time" or " times")
  self.model:Set("clicks", self.clicks)
  print("DemoPanel click: the label reads '" .. self.label.Value .. "'")
  local node = self.node
  if not node then
    node = QxAction.CCNode.New()
    node:CombineGameObject(self.box.SceneObject)
    self.home = node.Position
    self.node = node
  end
  -- Out on odd clicks, home on even ones: the box stays on the screen however often it is clicked.
  node:StopAllActions()
  local dx = self.clicks % 2 == 1 and self.MoveDistance or 0
  node:RunAction(QxAction.CCMoveTo.New(self.MoveSeconds, QxAction.CCPoint.New(self.home.X + dx, self.home.Y)))
end

function DemoPanelBehaviour:OnLobbyClick()
  print("DemoPanel: entering the lobby")
  QxFrame.SystemManager.getInstance():ShowLuaStage("LobbyStage", false)
end

function DemoPanelBehaviour:OnDestroy()
  if self.node then self.node:StopAllActions() end
end

LuaBehaviour.handles(DemoPanelBehaviour, "Awake", "OnDestroy")

return DemoPanelBehaviour
