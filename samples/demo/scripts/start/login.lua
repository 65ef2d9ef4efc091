-- The login screen: a name, a remember-me toggle and the language. The name is kept only while the toggle
-- is on; logging in asks the HTTP game services, then the lobby opens.
login = login or {}

local KEY_NAME, KEY_REMEMBER = "login_name", "login_remember"

local TEXTS = {
  { "panel/title", "login_title" }, { "panel/name/label", "name" }, { "panel/name/input/Placeholder", "name_hint" },
  { "panel/remember/label", "remember" }, { "panel/language/label", "language" }, { "panel/login/label", "login" },
}

local function child(path)
  return screens.child(login.screen, path)
end

function login.open()
  login.screen = screens.show("login")
  if not login.screen then return end
  local remember = DataUtil.GetBool(KEY_REMEMBER, false)
  LuaUtil.SetToggleState(child("panel/remember/toggle"), remember)
  LuaUtil.SetInputText(child("panel/name/input"), remember and DataUtil.GetString(KEY_NAME, "") or "")
  screens.languageDropdown(child("panel/language/dropdown"))
  screens.onClick(login.screen, "panel/login", login.submit)
  local texts = { { "version", "version", startup.scriptVersion, AppDefine.resVersion }, table.unpack(TEXTS) }
  login.setStatus = screens.keepTexts("login", login.screen, texts, { "login_hint" })
  screens.log("scripts v" .. startup.scriptVersion .. ", resources v" .. AppDefine.resVersion)
  screens.log("screen shown")
end

local function escape(text)
  return (text:gsub("[^%w%-_.~]", function(c) return string.format("%%%02X", c:byte()) end))
end

function login.submit()
  local name = LuaUtil.GetInputText(child("panel/name/input"))
  if name == "" then return login.setStatus("login_no_name") end
  local remember = LuaUtil.GetToggleState(child("panel/remember/toggle"))
  DataUtil.SetBool(KEY_REMEMBER, remember)
  DataUtil.SetString(KEY_NAME, remember and name or "")
  screens.log("logging in as " .. name .. ", remember " .. tostring(remember))
  if not (LocalServices and LocalServices.httpBase ~= "") then return login.setStatus("no_services") end
  login.setStatus("logging_in", LocalServices.httpBase)
  local query = "name=" .. escape(name)
  local params = HttpManager.GetEncryStr(query, false)
  HttpManager.GetData(false, false, "GET", LocalServices.httpBase .. "/api/login", params, query, 5000, login.onAnswer)
end

function login.onAnswer(status, body)
  body = body or ""
  screens.log("login answered " .. status)
  local name, uid = body:match('"name":"([^"]*)"'), body:match('"uid":(%d+)')
  if status == 200 and name then
    -- The session token stays out of sight.
    lobby.open(name, uid)
  elseif login.screen and LuaUtil.IsValid(login.screen) then
    login.setStatus("login_failed", status, body)
  end
end

return login
