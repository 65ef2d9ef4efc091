-- The sample updates itself from version 1 to the served version 2 and restarts with the new scripts.
local TITLE = "middlePanel/hello/title"

test("update from version 1 to 2 restarts with the new scripts", function()
  ui.waitFor("middlePanel/update/bar/fill", 10)
  expect_equal(1, AppDefine.resVersion, "version before the update")
  wait.until_true(function() return AppManager.loginCount == 2 end, 30, "the restart after the update")
  ui.waitFor(TITLE, 20)
  expect_contains(ui.text(TITLE), "v2", "title after the update")
  expect_equal(2, AppDefine.resVersion, "resource version after the update")
  expect_equal(2, startup.scriptVersion, "scripts after the update")
end)

test("the progress line shows bytes, files, speed and what remains", function()
  local progress = "middlePanel/update/progress"
  ui.waitFor(progress, 10)
  wait.until_true(function() return ui.text(progress):find("file", 1, true) ~= nil end, 20, "download progress")
  local text = ui.text(progress)
  expect_contains(text, " KB / ")
  expect_contains(text, " of 2")
  expect_contains(text, "KB/s")
  expect_contains(text, "left")
end)
