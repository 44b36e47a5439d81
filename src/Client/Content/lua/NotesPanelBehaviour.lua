-- The behaviour of the notes panel: a click on "Add a note" adds a row under "Rows" and moves "Box" to the right.

local LuaBehaviour = require "LuaBehaviour"

local NotesPanelBehaviour = LuaBehaviour.class("NotesPanelBehaviour")

NotesPanelBehaviour.RowHeight = 40
NotesPanelBehaviour.MoveDistance = 120

local desc = NotesPanelBehaviour.description
-- Each binding: the field it fills, the component type, and the child's name in the template.
desc.bindings = {
  { "title", host.typeof(Engine.UI.Text), name = "Title" },
  { "addButton", host.typeof(Engine.UI.Button), name = "AddButton" },
  { "rows", host.typeof(Engine.RectTransform), name = "Rows" },
  { "box", host.typeof(Engine.RectTransform), name = "Box" },
  { "boxImage", host.typeof(Engine.UI.Image), name = "Box" },
}
-- Events of bound items, keyed by the binding's index counted from 0: item 1 is "AddButton".
desc.bindind_obj_events = {
  [1] = { OnClick = function(self) self:AddNote() end },
}

function NotesPanelBehaviour:Awake()
  self.count = 0
  -- Assets load through a loader component, which releases them when the panel goes.
  self.loader = self.gameObject:AddComponent(host.typeof(QxLua.AssetsLoader))
  self.loader:LoadAsset(host.typeof("Engine.Content.Sprite"), "demo/images|star", function(sprite)
    self.boxImage.Sprite = sprite
  end)
end

function NotesPanelBehaviour:SetTitle(text)
  self.title.Value = text
end

function NotesPanelBehaviour:AddNote()
  self.count = self.count + 1
  -- A row is a new scene object with a text, placed under "Rows".
  local row = Engine.SceneObject.New("Note" .. self.count, host.typeof(Engine.RectTransform))
  row.Transform:SetParent(self.rows, false)
  local rect = row.Transform
  rect.AnchorMin = { x = 0, y = 1 }
  rect.AnchorMax = { x = 1, y = 1 }
  rect.Pivot = { x = 0, y = 1 }
  rect.SizeDelta = { x = 0, y = self.RowHeight }
  rect.AnchoredPosition = { x = 0, y = -(self.count - 1) * self.RowHeight }
  local text = row:AddComponent(host.typeof(Engine.UI.Text))
  text.Value = "Note " .. self.count
  text.FontSize = 24
  print("NotesPanel: added " .. row.Name)

  -- Actions run on a node bound to the scene object.
  if not self.node then
    self.node = QxAction.CCNode.New()
    self.node:CombineGameObject(self.box.SceneObject)
  end
  self.node:RunAction(QxAction.CCMoveBy.New(0.3, QxAction.CCPoint.New(self.MoveDistance, 0)))

  -- A routine in Lua: a coroutine wrapped as a host routine and started on the behaviour's binder.
  local count = self.count
  self.binder:StartRoutine(QxLua.LuaEnumerator.Wrap(function()
    coroutine.yield(Engine.WaitForSeconds.New(0.2))
    self.title.Value = count .. (count == 1 and " note" or " notes")
    return QxLua.LuaEnumerator.YieldFinished
  end))
end

function NotesPanelBehaviour:OnDestroy()
  if self.node then self.node:StopAllActions() end
end

LuaBehaviour.handles(NotesPanelBehaviour, "Awake", "OnDestroy")

return NotesPanelBehaviour
