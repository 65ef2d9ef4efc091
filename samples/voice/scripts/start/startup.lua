-- Records the microphone for 1.5 s, uploads the message to the local voice service, downloads it again and plays
-- it, logging what it sees. Run it with: Player --content samples/voice --microphone samples/demo/files/voice/hello.wav
startup = startup or {}

local function log(text)
  OrvLogger.Log("voice: " .. text)
end

local function finish(text)
  log(text)
  AppManager.ApplicationQuit()
end

-- The sound source of the UI root measures and plays the clips.
local function lengthOf(clip)
  local speaker = WindowManager.mIns.soundAudio
  LuaUtil.SetAudioClip(speaker, clip)
  return math.floor(LuaUtil.GetAudioLength(speaker))
end

function startup.launch()
  OrvLogger.enableMsg = true
  OrvLogger.enableWarning = true
  OrvLogger.enableError = true
  startup.host = WindowManager.mIns.rootobj
  ExtraUtil.GetLuaBehaviour(startup.host, true)
  LuaUtil.StartVoice(function(ok)
    log("recording " .. tostring(ok))
    if not ok then return finish("done: no microphone") end
    LuaUtil.DelayInvoke(startup.host, 1500, startup.stop)
  end)
end

function startup.stop()
  log("recorded " .. math.floor(LuaUtil.GetVoiceTime()) .. " s")
  LuaUtil.StopVoice("10001", "1", LocalServices.httpBase .. "/voice/upload", function(path, clip)
    if not path then return finish("done: nothing uploaded") end
    startup.sent = lengthOf(clip)
    log("uploaded " .. startup.sent .. " ms")
    LuaUtil.PlayVoice(path, startup.played)
  end)
end

function startup.played(url, clip)
  if not clip then return finish("done: the message did not load") end
  local got = lengthOf(clip)
  log("downloaded " .. got .. " ms")
  LuaUtil.PlayAudioClip(WindowManager.mIns.soundAudio)
  finish(got == startup.sent and "done: played back the same message" or "done: WRONG length")
end

return startup
