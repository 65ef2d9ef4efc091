-- The lobby's room list: every room of the game server's directory in one list view. A tap on a row joins
-- that room; a row pulled out to the left shows its "leave" action.
local roomlist = {}

-- Command ids of the local game server.
local JOIN_ROOM, LEAVE_ROOM, ROOM_DIRECTORY = 201, 202, 204
local PAGE = 2000
local PULL_LEFT = 0

local rows, total = {}, 0
local screen, window, content
local joining, current = nil, nil
local pulled = nil   -- the row node whose "leave" action shows

local function log(text)
  OrvLogger.Log("sample: rooms: " .. text)
end

local function setHeader()
  local text = #rows < total and ("Rooms " .. #rows .. " / " .. total) or (total .. " rooms")
  if current then text = text .. " · in " .. current end
  LuaUtil.SetChildText(screen, "header", text)
end

local function askPage(from)
  SocketManager.SendData(ROOM_DIRECTORY, '{"from":' .. from .. ',"count":' .. PAGE .. '}')
end

local function hideLeave()
  if pulled and LuaUtil.IsValid(pulled) then LuaUtil.SetChildActive(pulled, "leave", false) end
  pulled = nil
end

local function rowOf(node)
  return LuaUtil.GetTableItemData(node, "row")
end

-- Each pooled item is wired once; its handlers read the row it shows now.
local function wire(node)
  local slide = LuaUtil.GetChild(node, "slide")
  LuaUtil.OnBtnClick(slide, function()
    local row = rowOf(node)
    if row and row.name ~= current then
      joining = row.name
      SocketManager.SendData(JOIN_ROOM, '{"room":"' .. row.name .. '"}')
    end
  end)
  LuaUtil.SetScrllDrag(slide, window, PULL_LEFT)
  LuaUtil.SetStartDrag(slide, function()
    hideLeave()
    pulled = node
    LuaUtil.SetChildActive(node, "leave", true)
  end)
  LuaUtil.OnBtnClick(LuaUtil.GetChild(node, "leave"), function()
    local row = rowOf(node)
    hideLeave()
    if row and row.name == current then SocketManager.SendData(LEAVE_ROOM, "{}") end
  end)
  LuaUtil.SetTableItemData(node, "wired", true)
end

local function render(node, index, row)
  LuaUtil.SetActive(node, true)
  if not LuaUtil.GetTableItemData(node, "wired") then wire(node) end
  LuaUtil.SetTableItemData(node, "row", row)
  LuaUtil.SetChildText(node, "slide/name", row.name == current and (row.name .. "  ✓") or row.name)
  LuaUtil.SetChildText(node, "slide/members", row.members == 1 and "1 player" or (row.members .. " players"))
end

-- An item given another row no longer shows the action of the one before; one past the rows hides.
local function preRender(item, index, row)
  local node = LuaUtil.GetParent(item:Get("slide"))
  if node == pulled then hideLeave() end
  if not row then LuaUtil.SetActive(node, false) end
end

local function setMembers(name, delta)
  local id = tonumber(name:match("^room%-(%d+)$"))
  local row = id and rows[id]
  if row then row.members = math.max(0, row.members + delta) end
end

-- Shows the list in <parent> and starts loading the directory.
function roomlist.open(parent)
  screen = AssetBundleManager.LoadPrefab("ui.dat", "roomlist", parent)
  -- A loaded screen sits at its parent's origin: this one goes to the right edge.
  LuaUtil.SetRectAnchoredPos(screen, -20, -90)
  window = LuaUtil.GetChild(screen, "window")
  content = LuaUtil.GetChild(window, "content")
  LuaUtil.OnItemRender(content, render)
  LuaUtil.OnPreRender(content, preRender)
  LuaUtil.SetTableViewData(content, rows)
  LuaUtil.RefreshTableView(content, -1, -1)
  askPage(0)
  return screen
end

-- Handles the packets of the list; true when the packet was the list's own.
function roomlist.onPacket(commandId, json)
  if commandId == ROOM_DIRECTORY then
    total = tonumber(json:match('"total":(%d+)')) or 0
    for id, name, members in json:gmatch('{"id":(%d+),"name":"([^"]*)","members":(%d+)}') do
      rows[tonumber(id)] = { name = name, members = tonumber(members) }
    end
    LuaUtil.CalcPage(content)
    LuaUtil.RefreshTableView(content, 0, -1)
    setHeader()
    if #rows < total then askPage(#rows) else log(total .. " listed") end
    return true
  elseif commandId == JOIN_ROOM and joining then
    local ok, room = json:match('"ok":true'), json:match('"room":"([^"]*)"')
    joining = nil
    if ok and room then
      if current then setMembers(current, -1) end
      current = room
      setMembers(room, 1)
      log("joined " .. room)
    end
    LuaUtil.RefreshTableView(content, 0, -1)
    setHeader()
    return true
  elseif commandId == LEAVE_ROOM and current and json:match('"ok":true') then
    setMembers(current, -1)
    log("left " .. current)
    current = nil
    LuaUtil.RefreshTableView(content, 0, -1)
    setHeader()
    return true
  end
  return false
end

return roomlist
