-- The lobby's voice messages: hold the talk button (an extended button: press and release) to record, release
-- to upload and post the message in the chat; tap a received message to download and play it. Also opens the
-- module recorder.
voicechat = voicechat or {}

local CHAT = 210
local PREFIX = "[voice] "

local function log(text)
  OrvLogger.Log("voice: " .. text)
end

local function say(name, text)
  LuaUtil.SetChildText(voicechat.bar, name .. "/label", text)
end

-- Puts the voice bar on the lobby screen; uid() names the player to the voice service.
function voicechat.attach(screen, uid)
  voicechat.bar = AssetBundleManager.LoadPrefab("ui.dat", "voicebar", screen)
  -- Loading places the bar at the screen's centre; it belongs above the chat line.
  LuaUtil.SetRectAnchoredPos(voicechat.bar, 0, -180)
  voicechat.uid = uid
  voicechat.recording = false
  local talk = LuaUtil.GetChild(voicechat.bar, "talk")
  LuaUtil.OnBtnPress(talk, voicechat.startTalking)
  LuaUtil.OnBtnUp(talk, voicechat.stopTalking)
  LuaUtil.OnBtnClick(LuaUtil.GetChild(voicechat.bar, "voicemsg"), voicechat.play)
  LuaUtil.OnBtnClick(LuaUtil.GetChild(voicechat.bar, "recorder"), voicechat.openRecorder)
end

function voicechat.openRecorder()
  LuaUtil.AddloadUrlModule(WindowManager.mIns.rootobj)
  say("recorder", "录制工具已打开 · Recorder open")
end

-- While the talk button is held, its label counts the seconds.
function voicechat.onFrame()
  if voicechat.recording then
    say("talk", "录音中 " .. math.floor(LuaUtil.GetVoiceTime()) .. " s · release to send")
  end
end

function voicechat.uploadUrl()
  return LocalServices.httpBase .. "/voice/upload"
end

function voicechat.startTalking()
  LuaUtil.StartVoice(function(ok)
    voicechat.recording = ok
    if not ok then say("talk", "没有麦克风 · No microphone") end
  end)
end

function voicechat.stopTalking()
  if not voicechat.recording then return end
  voicechat.recording = false
  say("talk", "发送中 · Sending …")
  local uid, url = voicechat.uid(), voicechat.uploadUrl()
  LuaUtil.UploadUrlData(url, "uid=" .. uid .. "&zoneid=1")
  LuaUtil.StopVoice(uid, "1", url, function(path, clip)
    say("talk", "按住说话 · Hold to talk")
    if not path then
      log("nothing was recorded")
      return
    end
    log("uploaded " .. path)
    SocketManager.SendData(CHAT, '{"text":"' .. PREFIX .. path .. '"}')
  end)
end

-- A chat line that carries a voice message; true when it was one.
function voicechat.receive(from, text)
  if type(text) ~= "string" or text:sub(1, #PREFIX) ~= PREFIX then return false end
  voicechat.lastUrl = text:sub(#PREFIX + 1)
  say("voicemsg", "▶ " .. tostring(from) .. " · 点击播放 · tap to play")
  return true
end

function voicechat.play()
  local url = voicechat.lastUrl
  if not url then return end
  LuaUtil.UploadUrlData(url, "")
  LuaUtil.PlayVoice(url, function(got, clip)
    if not clip then
      say("voicemsg", "无法播放 · Could not play")
      return
    end
    LuaUtil.SetAudioClip(voicechat.bar, clip)
    LuaUtil.PlayAudioClip(voicechat.bar)
    log("playing " .. got .. " (" .. math.floor(LuaUtil.GetAudioLength(voicechat.bar)) .. " ms)")
  end)
end

return voicechat
