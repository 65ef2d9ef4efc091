-- After the update the sample logs in over HTTP, joins the lobby over TCP and sends a chat line.
local STATUS = "middlePanel/hello/status"
local TAPS = "middlePanel/hello/taps"

test("login answers with the player's name", function()
  ui.waitFor(STATUS, 40)
  wait.until_true(function() return ui.text(STATUS):find("Logged in as", 1, true) ~= nil end, 20, "the login")
  expect_contains(ui.text(STATUS), "Logged in as player")
end)

test("joining the lobby and sending a chat line comes back as chat", function()
  ui.waitFor(TAPS, 40)
  wait.until_true(function() return ui.text(TAPS):find("Lobby chat", 1, true) ~= nil end, 20, "the chat line")
  expect_contains(ui.text(TAPS), "hello, lobby")
end)

test("a tap on the screen is counted", function()
  ui.waitFor(TAPS, 40)
  wait.until_true(function() return ui.text(TAPS):find("Lobby chat", 1, true) ~= nil end, 20, "the chat line")
  ui.tap("middlePanel/hello/title")
  expect_equal("Taps: 1", ui.text(TAPS), "tap counter")
end)
