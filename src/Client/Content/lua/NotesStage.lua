-- An example stage for script authors (docs/scripting.md walks through it): a panel whose button adds a row to a
-- list of notes and moves a box. `tools/run --stage NotesStage` opens it directly.

local NotesStage = qxclass.class("NotesStage")

function NotesStage:initialize(stage)
  self.stage = stage
  -- "bundle|template|behaviour": the panel shown as the stage's screen, and the Lua behaviour put on it.
  self.screenPanelPath = "demo/templates|NotesPanel|NotesPanelBehaviour"
end

function NotesStage:buildUI()
  -- The panel's behaviour instance, made before buildUI runs.
  self.panelRoot:SetTitle("Notes")
end

function NotesStage:Enter()
  -- The first stage the game shows asks the splash to go.
  QxFrame.SplashBehaviour.RequestDispose(nil)
  print("NotesStage Enter")
end

function NotesStage:Leave()
  print("NotesStage Leave")
end

return NotesStage
