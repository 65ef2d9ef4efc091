-- A screen built from scene nodes only: created, parented, moved, hidden and destroyed through LuaUtil,
-- with every value read back and checked. Run it with: Player --content samples/nodes
startup = startup or {}

local checked, failed = 0, 0

local function log(text)
  OrvLogger.Log("nodes: " .. text)
end

local function near(a, b)
  return math.abs(a - b) < 0.001
end

local function check(what, ok, seen)
  checked = checked + 1
  if ok then
    log("ok " .. what)
  else
    failed = failed + 1
    log("WRONG " .. what .. " (read " .. tostring(seen) .. ")")
  end
end

local function checkXYZ(what, x, y, z, ex, ey, ez)
  check(what, near(x, ex) and near(y, ey) and near(z, ez), string.format("%.3f, %.3f, %.3f", x, y, z))
end

function startup.launch()
  OrvLogger.enableMsg = true
  local wm = WindowManager.mIns
  local panel = wm and wm.middlePanel

  -- The screen: a header with a title, a list of three rows and a hidden hint.
  local screen = LuaUtil.CreateGameObject("screen")
  local header = LuaUtil.CreateGameObject("header")
  local title = LuaUtil.CreateGameObject("title")
  local list = LuaUtil.CreateGameObject("list")
  LuaUtil.SetParent(header, screen)
  LuaUtil.SetParent(title, header)
  LuaUtil.SetParent(list, screen)
  for i = 1, 3 do
    local row = LuaUtil.CreateGameObject("row" .. i)
    LuaUtil.SetParent(row, list)
    LuaUtil.SetLocalPosition(row, 0, -40 * i, 0)
  end
  check("built under the screen", LuaUtil.GetChildCount(screen) == 2 and LuaUtil.GetChildCount(list) == 3,
    LuaUtil.GetChildCount(list))
  check("path header/title", LuaUtil.GetName(LuaUtil.GetChild(screen, "header/title")) == "title")
  check("empty path is the screen", LuaUtil.GetChild(screen, "") == screen)
  check("missing path is none", LuaUtil.GetChild(screen, "header/none") == nil)

  -- Moving the screen moves what hangs under it; re-parenting keeps where a node is.
  LuaUtil.SetPosition(screen, 100, 50, 0)
  LuaUtil.SetLocalScale(screen, 2, 2, 2)
  local x, y, z = LuaUtil.GetPosition(LuaUtil.GetChild(list, "row2"), 0, 0, 0)
  checkXYZ("row2 follows the screen", x, y, z, 100, -110, 0)
  local badge = LuaUtil.CreateGameObject("badge")
  LuaUtil.SetPosition(badge, 10, 20, 0)
  LuaUtil.SetParent(badge, header)
  x, y, z = LuaUtil.GetPosition(badge, 0, 0, 0)
  checkXYZ("badge keeps its place", x, y, z, 10, 20, 0)
  x, y, z = LuaUtil.GetLocalScale(badge, 0, 0, 0)
  checkXYZ("badge keeps its size", x, y, z, 0.5, 0.5, 0.5)

  -- Order: the last row goes first.
  LuaUtil.SetAsFirstSibling(LuaUtil.GetChild(list, "row3"))
  check("row3 drawn first", LuaUtil.GetName(LuaUtil.GetChildByIndex(list, 0)) == "row3")
  check("row1 now second", LuaUtil.GetChildSibling(LuaUtil.GetChild(list, "row1")) == 1)

  -- Hiding is the node's own flag: its children keep theirs.
  LuaUtil.SetChildActive(screen, "header", false)
  check("header hidden", not LuaUtil.IsActive(LuaUtil.GetChild(screen, "header")))
  check("title keeps its flag", LuaUtil.IsActive(title))

  -- A node that is gone reads as nothing and hands the numbers back.
  LuaUtil.Destroy(badge)
  LuaUtil.RemoveChild(list, "row2")
  if panel then LuaUtil.SetParent(screen, panel) end
  ExtraUtil.GetLuaBehaviour(screen, true)
  LuaUtil.DelayPerFrame(screen, function()
    check("badge destroyed", not LuaUtil.IsValid(badge))
    check("two rows left", LuaUtil.GetChildCount(list) == 2, LuaUtil.GetChildCount(list))
    local a, b, c = LuaUtil.GetLocalPosition(badge, 1, 2, 3)
    checkXYZ("numbers of a destroyed node come back", a, b, c, 1, 2, 3)
    check("a destroyed node has no name", LuaUtil.GetName(badge) == "")
    if failed == 0 then
      log("all " .. checked .. " checks passed")
    else
      log(failed .. " of " .. checked .. " checks failed")
    end
    AppManager.ApplicationQuit()
  end)
end

return startup
