-- The lobby: a Lua stage whose view (Client.Demo.LobbyView, laid out in code) shows one section at a time. Everything
-- the sections do is here: the pop-up queue, the confirm dialog, the request with the waiting indicator and a tip, the
-- 100,000 items of the list, the rich text's links and emoji, the carousel, the coin model the top bar's label is bound
-- to, the music switch, the eased actions on the UI box and the 3D cube, the dice throws and the coin pusher.

local DemoShell = require "DemoShell"

local LobbyStage = qxclass.class("LobbyStage")

LobbyStage.ItemCount = 100000
LobbyStage.RequestSeconds = 1.2

local Caption = {
  Popups = "Two pop-ups wait in the stage's queue; each opens once the one before it has closed.",
  Confirm = "A confirm dialog: confirming adds 10 coins to the model the top bar shows.",
  Request = "A local request: the waiting indicator shows until it answers, then a tip.",
  List = "",
  RichText = "Links call back into the script; emoji are sprites placed on the text.",
  Carousel = "Drag the cards or press the button; the script captions the cards.",
  Actions = "Eased actions on a UI box and on a 3D cube.",
  Dice = "The dice replay a recorded throw, turned to land on the faces asked for.",
  Coins = "Click the table to drop coins; the board pushes them.",
}

function LobbyStage:initialize(stage)
  self.stage = stage
  self.nodes = {}
  -- The stage's screen panel, an empty template the lobby's view is laid out in.
  self.screenPanelPath = "demo/templates|LobbyPanel"
end

function LobbyStage:buildUI()
  local view = Client.Demo.LobbyView.Build(self.stage.ScreenPanel._PanelGO.Transform, self.stage.StageScene)
  self.view = view
  self.model = QxLua.LuaObservableModel.New({ coins = 100 })
  view.CoinsBinder.Model = self.model
  for _, name in ipairs({ "Popups", "Confirm", "Request", "List", "RichText", "Carousel", "Actions", "Dice", "Coins" }) do
    view:Note(name).Value = Caption[name]
    view:NavButton(name).OnClick:AddListener(function() self:ShowSection(name) end)
  end
  view:ActionButton("Popups").OnClick:AddListener(function() self:OpenPopups() end)
  view:ActionButton("Confirm").OnClick:AddListener(function() self:AskToConfirm() end)
  view:ActionButton("Request").OnClick:AddListener(function() self:SendRequest() end)
  view:ActionButton("Actions").OnClick:AddListener(function() self:PlayActions() end)
  view:ActionButton("Dice").OnClick:AddListener(function() self:ThrowDice() end)
  view:ActionButton("Carousel").OnClick:AddListener(function() view.Carousel:OnBtnRightClick() end)
  view.MusicButton.OnClick:AddListener(function() self:SwitchMusic() end)
  self:FillList()
  self:WriteRichText()
  self:SetUpCarousel()
  print("LobbyStage buildUI: " .. LobbyStage.ItemCount .. " items in the list")
end

function LobbyStage:Enter()
  self:ShowSection("Popups")
  self:SetStatus("Welcome to the lobby")
  print("LobbyStage Enter: the lobby is running")
end

function LobbyStage:Leave()
  DemoShell.hideTips()
  for _, node in pairs(self.nodes) do node:StopAllActions() end
  Engine.Time.TimeScale = 1
  print("LobbyStage Leave")
end

function LobbyStage:SetStatus(text)
  self.view.Status.Value = text
end

function LobbyStage:AddCoins(n)
  self.coins = (self.coins or 100) + n
  self.model:Set("coins", self.coins)
end

function LobbyStage:ShowSection(name)
  if self.view.Current == "Coins" and name ~= "Coins" then
    -- The coin pusher speeds time up while it pushes.
    Engine.Time.TimeScale = 1
  end
  self.view:Show(name)
  -- The player reads the section as its button names it.
  self:SetStatus("Showing " .. Client.Demo.LobbyView.Caption(name))
  print("Lobby section " .. name)
end

-- Pop-ups -----------------------------------------------------------------------------------------------------------

function LobbyStage:OpenPopups()
  local stage = self.stage
  for n = 1, 2 do
    stage.popStackMgr:PushPopLayout(function()
      local pop = QxFrame.AnimatedPopLayout.New(QxFrame.UIBundles.Common, "DemoPopup", "", false, false)
      -- Blur where a camera can be captured, the dimming mask elsewhere.
      pop.isBlurBackGround = true
      pop.DisposeWhenEsc = true
      pop:AddNotifyLoadedCB(function()
        DemoShell.animate(pop)
        local title = LuaFramework.GameObjectUtils.FindChildRecu(pop.contentObject.Transform, "Title")
        if title then
          title.SceneObject:GetComponent(host.typeof(Engine.UI.Text)).Value = "Pop-up " .. n .. " of 2"
        end
      end)
      pop:show(stage.PopMgr)
      print("Lobby pop-up " .. n .. " open")
      return pop
    end, n == 2 and function() self:SetStatus("Both pop-ups have closed") end or nil)
  end
end

-- Confirm dialog, request, tips and the waiting indicator ----------------------------------------------------------

function LobbyStage:AskToConfirm()
  DemoShell.confirm("Add 10 coins to the lobby's model?", function()
    self:AddCoins(10)
    DemoShell.tip("Confirmed: 10 coins added", 2)
    self:SetStatus("10 coins added")
    print("Lobby confirmed")
  end, function()
    self:SetStatus("No coins added")
    print("Lobby declined")
  end)
end

function LobbyStage:SendRequest()
  DemoShell.wait(0, 10)
  self:SetStatus("Waiting for the answer…")
  local node = self:Node("request", self.view:Panel("Request"))
  node:RunAction(QxAction.CCSequence.New(QxAction.CCDelayTime.New(LobbyStage.RequestSeconds), QxAction.CCCallFunc.New(function()
    DemoShell.stopWaiting()
    self.requests = (self.requests or 0) + 1
    self.view:Note("Request").Value = "Request " .. self.requests .. " answered after " .. LobbyStage.RequestSeconds .. " s"
    DemoShell.tip("The request answered", 2)
    self:SetStatus("The answer came after " .. LobbyStage.RequestSeconds .. " s")
    print("Lobby request answered")
  end)))
end

-- The list and its tab bar -----------------------------------------------------------------------------------------

function LobbyStage:FillList()
  local tabs = self.view.ListTabs
  local items = {}
  for i = 1, LobbyStage.ItemCount do items[i] = "Item " .. i end
  local paint = Client.Demo.ListDemo.Paint
  -- Indices come from 0; the tint steps with them so that a scrolled list shows new colours.
  tabs.List.UpdateItemCB = function(i, data, cell)
    -- Darkened to 0.55 of the tints, so that the cells' white captions read at 5:1 or more on every one.
    paint(cell, data, (0.25 + i % 3 * 0.2) * 0.55, (0.35 + i % 5 * 0.1) * 0.55, (0.75 - i % 4 * 0.12) * 0.55)
  end
  tabs.List:SetDataByLua(items)
end

-- Rich text --------------------------------------------------------------------------------------------------------

function LobbyStage:WriteRichText()
  local rich = self.view.Rich
  rich.NotifyMsg = function(msg) self:ShowSection(msg) end
  rich.NotifyUrl = function(url) DemoShell.tip("A link to " .. url, 2) end
  rich.text = "Rich text with links: open <u><a click=go msg=Dice>the dice</a></u> or the "
    .. "<u><a click=go msg=Coins>coin pusher</a></u>, or see <u><a click=site url=https://example.org>a page</a></u>."
  self.view.Emoji:SetEmojiContent("Emoji: \u{1F600} a smile and \u{1F3B2} a die in one line")
end

-- Carousel ---------------------------------------------------------------------------------------------------------

function LobbyStage:SetUpCarousel()
  local view = self.view
  local names = { "Spring", "Summer", "Autumn", "Winter", "Bonus" }
  for i = 1, #names do view:CarouselCaption(i - 1).Value = "  " .. names[i] end
  view.Carousel:initEnhanceScrollViewByLua(view.CarouselItems, 2)
end

-- Actions ----------------------------------------------------------------------------------------------------------

-- One action node per scene object, kept so that leaving the stage stops what runs.
function LobbyStage:Node(key, sceneObject)
  local node = self.nodes[key]
  if not node then
    node = QxAction.CCNode.New()
    node:CombineGameObject(sceneObject)
    self.nodes[key] = node
  end
  return node
end

function LobbyStage:PlayActions()
  local view = self.view
  local box = self:Node("box", view.ActionBox.SceneObject)
  box:StopAllActions()
  local at = box.Position
  self.boxOut = not self.boxOut
  local dx = self.boxOut and 360 or -360
  box:RunAction(QxAction.CCEaseBackOut.New(QxAction.CCMoveTo.New(0.8, QxAction.CCPoint.New(at.X + dx, at.Y))))
  local cube = self:Node("cube", view.ActionCube)
  cube:StopAllActions()
  cube:RunAction(QxAction.CCEaseElasticOut.New(QxAction.CCRotateBy.New(1.2, 30, 135, 0)))
  self:SetStatus("The box eases out and back, the cube springs round")
end

-- Dice and coins ---------------------------------------------------------------------------------------------------

function LobbyStage:ThrowDice()
  self.throws = (self.throws or 0) + 1
  local faces = { { 6, 6, 6 }, { 1, 2, 3 }, { 4, 5, 6 } }
  local f = faces[(self.throws - 1) % #faces + 1]
  local dice = self.view.Dice
  local asked = f[1] .. " " .. f[2] .. " " .. f[3]
  dice.OnLanded = function()
    self.view:Note("Dice").Value = "Landed on " .. asked .. ", as asked"
    self:SetStatus("The dice show " .. asked)
    print("Lobby dice landed on " .. asked)
  end
  dice:Throw(f[1], f[2], f[3])
  self.view:Note("Dice").Value = "Asked for " .. asked .. ": the dice are rolling"
  self:SetStatus("Rolling…")
  local nextFaces = faces[self.throws % #faces + 1]
  self.view:ActionCaption("Dice").Value =
    "Throw " .. nextFaces[1] .. " " .. nextFaces[2] .. " " .. nextFaces[3]
end

-- Music ------------------------------------------------------------------------------------------------------------

function LobbyStage:SwitchMusic()
  local manager = QxFrame.QxAudioPlayManager.instance
  if not manager then return end
  self.musicOff = not self.musicOff
  if self.musicOff then
    manager:StopBackMusic()
  else
    manager:PlayBackMusic(Client.Demo.DemoAudio.MusicPath, QxPlugins.QxAudioPlayManagerType.LOOP)
  end
  self.view.MusicLabel.Value = self.musicOff and "Music: off" or "Music: on"
  self:SetStatus(self.musicOff and "The music is off" or "The music plays again")
end

return LobbyStage
