-- The sample's texts in Chinese and English. Screens register a function that writes their texts; when the
-- language changes (from any drop-down) every registered screen is written again in the new language.
lang = lang or {}

local TABLES = {
  en = {
    update_title = "Checking for updates …",
    login_title = "Welcome",
    name = "Name",
    name_hint = "Your name",
    remember = "Remember me",
    language = "Language",
    login = "Log in",
    login_hint = "Type your name and log in",
    version = "Scripts v%d · resources v%d",
    logging_in = "Logging in at %s …",
    login_failed = "Login failed (%s): %s",
    login_no_name = "Type a name first",
    no_services = "No local services",
    lobby_title = "Lobby · %s",
    chat_system = "System",
    chat_welcome = "Welcome to the lobby [st] have fun [sm]",
    chat_hint = "Say something",
    send = "Send",
    showcase = "Showcase",
    settings = "Settings",
    logout = "Log out",
    connecting = "Connecting to the game server …",
    connected = "In room %s",
    left_room = "Left %s",
    not_connected = "Game server: not connected",
    tap_anywhere = "Tap anywhere",
    taps = "Taps: %d",
    settings_title = "Settings",
    volume = "Volume",
    music = "Music",
    vibration = "Vibration",
    tutorial = "Tutorial",
    close = "Close",
    recorder = "Recorder",
    guide_hint = "Press Close to finish",
    settings_about = "This sample shows the widgets a game screen is built from. The list above picks the language; "
      .. "the slider sets the volume; the toggles switch music and vibration; the name field takes letters only, "
      .. "sixteen at most. Every choice is stored at once and comes back the next time the game starts.\n\n"
      .. "Drag this text or turn the mouse wheel over it to scroll.\n\n"
      .. "The Tutorial button dims the screen and leaves a hole over the Close button: only that button can be "
      .. "pressed until the step is done.",
  },
  zh = {
    update_title = "正在检查更新 …",
    login_title = "欢迎",
    name = "名字",
    name_hint = "你的名字",
    remember = "记住我",
    language = "语言",
    login = "登录",
    login_hint = "输入名字后登录",
    version = "脚本 v%d · 资源 v%d",
    logging_in = "正在登录 %s …",
    login_failed = "登录失败（%s）：%s",
    login_no_name = "请先输入名字",
    no_services = "没有本地服务",
    lobby_title = "大厅 · %s",
    chat_system = "系统",
    chat_welcome = "欢迎来到大厅 [st] 玩得开心 [sm]",
    chat_hint = "说点什么",
    send = "发送",
    showcase = "角色展示",
    settings = "设置",
    logout = "退出登录",
    connecting = "正在连接游戏服务器 …",
    connected = "已进入房间 %s",
    left_room = "已离开 %s",
    not_connected = "游戏服务器：未连接",
    tap_anywhere = "点击任意位置",
    taps = "点击：%d",
    settings_title = "设置",
    volume = "音量",
    music = "音乐",
    vibration = "振动",
    tutorial = "新手引导",
    close = "关闭",
    recorder = "录制工具",
    guide_hint = "点击关闭完成引导",
    settings_about = "这个示例展示了游戏界面由哪些控件组成。上面的列表选择语言，滑块调节音量，开关控制音乐和振动，"
      .. "名字栏只接受字母，最多十六个。每个选择都会立即保存，下次启动游戏时依然有效。\n\n"
      .. "拖动这段文字或在上面滚动鼠标滚轮即可滚动。\n\n"
      .. "点击“新手引导”会使屏幕变暗，只在“关闭”按钮上留出一个洞：完成这一步之前只能点击这个按钮。",
  },
}

-- Language codes: 6 Chinese, 40 simplified, 41 traditional, 10 English. A language without a table of its own
-- reads the table of the package's language.
local CHINESE = { [6] = true, [40] = true, [41] = true }

lang.ENGLISH, lang.CHINESE = 10, 40
lang.writers = lang.writers or {}

function lang.code()
  return LocalizationManager.LocalLanguage
end

function lang.isChinese(code)
  code = code or lang.code()
  if CHINESE[code] then return true end
  return code ~= lang.ENGLISH and AppDefine.languagestr:sub(1, 2) == "zh"
end

function lang.table()
  return lang.isChinese() and TABLES.zh or TABLES.en
end

-- The text of key in the current language, formatted with the arguments; an unknown key reads as itself.
function lang.t(key, ...)
  local text = lang.table()[key] or TABLES.en[key] or key
  if select("#", ...) > 0 then return string.format(text, ...) end
  return text
end

-- Writes the text of key into the Text at path under screen.
function lang.set(screen, path, key, ...)
  LuaUtil.SetChildText(screen, path, lang.t(key, ...))
end

-- Writes each { path, key, arguments… } of texts.
function lang.setAll(screen, texts)
  for _, text in ipairs(texts) do lang.set(screen, table.unpack(text)) end
end

-- Registers (or replaces) the writer of one screen and runs it once.
function lang.watch(name, writer)
  lang.writers[name] = writer
  writer()
end

function lang.forget(name)
  lang.writers[name] = nil
end

-- Called every frame: rewrites every screen once the language differs from the one last written.
function lang.poll()
  local code = lang.code()
  if code == lang.shown then return end
  lang.shown = code
  OrvLogger.Log("sample: language " .. code)
  for _, writer in pairs(lang.writers) do writer() end
end

return lang
