-- The connection to the local game server: log in with the player's name, join a room, chat. What the
-- server says goes to the handlers the lobby sets.
net = net or {}

-- Command ids of the local game server.
local HEARTBEAT, LOGIN, JOIN_ROOM, LEAVE_ROOM, CHAT = 1, 100, 201, 202, 210

local function quote(text)
  return '"' .. text:gsub('[%c"\\]', function(c) return string.format("\\u%04x", c:byte()) end) .. '"'
end

-- handlers: onConnect(connected), onLogin(), onPacket(commandId, json) (true when it took the packet),
-- onJoined(room), onLeft(room), onChat(from, text)
function net.connect(player, room, handlers)
  net.player, net.room, net.handlers = player, room, handlers
  if not LocalServices or LocalServices.tcpPort == 0 then return false end
  SocketManager.InitManager(SocConType.Plat, net.onPacket)
  SocketManager.SetConnectState(net.onConnect)
  SocketManager.SetSeverAddress(LocalServices.tcpHost, LocalServices.tcpPort)
  SocketManager.RegisterHeratBeat(HEARTBEAT)
  SocketManager.ConnectSever()
  return true
end

function net.onConnect(connected)
  OrvLogger.Log("sample: game server connected: " .. tostring(connected))
  if connected then SocketManager.SendData(LOGIN, "{\"name\":" .. quote(net.player) .. "}") end
  net.handlers.onConnect(connected)
end

function net.say(text)
  if text ~= "" then SocketManager.SendData(CHAT, "{\"text\":" .. quote(text) .. "}") end
end

function net.onPacket(commandId, json)
  local taken = net.handlers.onPacket(commandId, json)
  -- Joins and leaves are the lobby's news whoever asked for them.
  local ok, room = json:match('"ok":true') ~= nil, json:match('"room":"([^"]*)"')
  if commandId == JOIN_ROOM and ok then
    net.handlers.onJoined(room or net.room)
  elseif commandId == LEAVE_ROOM and ok then
    net.handlers.onLeft(room or "")
  end
  if taken then return end
  if commandId == LOGIN then
    SocketManager.SendData(JOIN_ROOM, "{\"room\":" .. quote(net.room) .. "}")
    net.handlers.onLogin()
  elseif commandId == CHAT then
    local from, text = json:match('"from":"([^"]*)"'), json:match('"text":"([^"]*)"')
    OrvLogger.Log("sample: chat from " .. tostring(from) .. ": " .. tostring(text))
    net.handlers.onChat(from or "?", text or "")
  end
end

return net
