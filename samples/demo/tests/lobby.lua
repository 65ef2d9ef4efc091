-- After the update the sample logs in over HTTP with a typed name, joins the lobby over TCP and sends a chat line.
local LOGIN = "middlePanel/login"
local LOBBY = "middlePanel/lobby"

-- The texts read in English on any machine.
local function english()
  LocalizationManager.LocalLanguage = 10
end

local function logIn(name)
  english()
  ui.waitFor(LOGIN .. "/panel/name/input", 40)
  wait.seconds(0.5) -- the screen fades in
  ui.type(LOGIN .. "/panel/name/input", name)
  ui.tap(LOGIN .. "/panel/login")
  ui.waitFor(LOBBY .. "/title", 20)
end

test("login answers with the typed name and opens the lobby", function()
  logIn("player")
  expect_equal("Lobby · player", ui.text(LOBBY .. "/title"), "lobby title")
end)

test("joining the lobby and sending a chat line comes back as chat", function()
  logIn("player")
  wait.until_true(function() return ui.text(LOBBY .. "/status"):find("lobby", 1, true) ~= nil end, 20, "joining the room")
  ui.type(LOBBY .. "/chat/input", "good morning")
  ui.tap(LOBBY .. "/chat/send")
  wait.until_true(function()
    local list = ui.find(LOBBY .. "/chat/lobbychat/list")
    for i = 0, LuaUtil.GetChildCount(list) - 1 do
      if LuaUtil.GetText(LuaUtil.GetChild(LuaUtil.GetChildByIndex(list, i), "text")):find("good morning", 1, true) then return true end
    end
    return false
  end, 20, "the chat line")
end)

test("a tap on the screen is counted", function()
  english()
  ui.waitFor(LOGIN .. "/taps", 40)
  ui.tap(LOGIN .. "/panel/title")
  expect_equal("Taps: 1", ui.text(LOGIN .. "/taps"), "tap counter")
end)
