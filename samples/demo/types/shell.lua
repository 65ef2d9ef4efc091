---@meta
-- The script API as the shell exports it: generated from the export list and its documentation
-- comments by `dotnet run --project src/ScriptTest -- annotations FILE`. Do not edit; generate again.

---A value: copied whenever it crosses between Lua and C#.
---@class Vector2
---@field x number
---@field y number
---@overload fun(x?: number, y?: number): Vector2
Vector2 = {}

---A value: copied whenever it crosses between Lua and C#.
---@class Vector3
---@field x number
---@field y number
---@field z number
---@overload fun(x?: number, y?: number, z?: number): Vector3
Vector3 = {}

---A value: copied whenever it crosses between Lua and C#.
---@class Color
---@field r number
---@field g number
---@field b number
---@field a number
---@overload fun(r?: number, g?: number, b?: number, a?: number): Color
Color = {}

---Process-wide application state; every field is script-readable and writable.
---@class AppDefine
---@field bAssetBundle boolean
---@field hotUpdate boolean
---@field languagestr string
---@field packBundleJson JsonNode?
---@field packageVersion integer
---@field resBundleJson JsonNode?
---@field resVersion integer
---@field splitPackage boolean
AppDefine = {}

---The application manager: boot counter, login flags, pause and quit hooks, screen sleep.
---@class AppManager
---@field OnAppPause fun(p1: boolean)?
---@field OnAppQuit fun()?
---@field bautologin boolean
---@field blockoperate boolean
---@field clearResource boolean
---@field loginCount integer
---@field logintype integer
---@field mIns AppManager?
AppManager = {}

function AppManager.ApplicationQuit() end

---True when the file must be downloaded: no list, no entry of that name, or another MD5 text (case-sensitive).
---@param fileName string
---@param toMd5 string
---@return boolean
function AppManager:CheckFileVersion(fileName, toMd5) end

---@param millisecond integer
function AppManager.DoMobileVibration(millisecond) end

---Runs at every boot: the scripts register their hooks again afterwards.
function AppManager:Lauch() end

---Rewrites the kept file with the version raised to at least the package's; resVersion stays.
---@param newver integer
---@return integer
function AppManager:UpdateLocalVersion(newver) end

---Records a downloaded file in the first entry of its name (or a new one) and rewrites the kept file.
---@param fileName string
---@param fileMd5 string
---@param fileSize integer
---@return integer
function AppManager:UpdateVersionFile(fileName, fileMd5, fileSize) end

---The scripts' way to the bundle loader. Functions are static; routines that span frames run on the manager's own node. Main thread.
---@class AssetBundleManager
---@field IsReady boolean False while Launch closes every bundle.
---@field mIns AssetBundleManager?
AssetBundleManager = {}

---@param oneABName string?
function AssetBundleManager.AddToCommonAssets(oneABName) end

---Templates name assets of bundles; they come from the loader's cache of open bundles.
function AssetBundleManager:Awake() end

---@param abNames string[]?
---@return boolean
function AssetBundleManager.IsLoadedAssetBundles(abNames) end

---Closes every bundle; the start-up sequence calls it at each boot.
function AssetBundleManager:Launch() end

---@param abName string?
---@param assetName string?
---@return Asset?
function AssetBundleManager.LoadAsset(abName, assetName) end

---@param callback fun(p1: Asset)?
---@param abName string?
---@param assetName string?
function AssetBundleManager.LoadAsyncAsset(callback, abName, assetName) end

---@param callback fun()?
---@param abNames string[]?
function AssetBundleManager.LoadAsyncAssetBundles(callback, abNames) end

---@param callback fun(p1: Node)?
---@param abName string?
---@param assetName string?
---@param parent Node?
function AssetBundleManager.LoadAsyncPrefab(callback, abName, assetName, parent) end

---@param callback fun()?
---@param abNames string[]?
function AssetBundleManager.LoadIntelligentAssetBundle(callback, abNames) end

---@param abName string?
---@param assetName string?
---@return TextAsset?
function AssetBundleManager.LoadLuaAsset(abName, assetName) end

---The template assetName of an open bundle: an active copy named assetName under parent, or without a parent the shared template node itself. Null when it is no template.
---@param abName string?
---@param assetName string?
---@param parent Node?
---@return Node?
function AssetBundleManager.LoadPrefab(abName, assetName, parent) end

---@param abNames string[]?
function AssetBundleManager.LoadSyncAssetBundles(abNames) end

---@param abName string?
function AssetBundleManager.PreLoadAllAsset(abName) end

---@param bcheck boolean
function AssetBundleManager.SetNeedCheckAssets(bcheck) end

function AssetBundleManager.UnLoadAllAssetBundles() end

---@param bforce boolean
---@param abNames string[]?
function AssetBundleManager.UnLoadAssetBundles(bforce, abNames) end

---The scripts' download queue on a scene node: files are queued, then downloaded one after another; each finished resource file is recorded in the kept version file, progress is reported every frame, the first failure ends the queue, and at the end the completion hook is called and the node destroyed. Script calls, the frame step and the network watch run on the main thread; the completion handler of a file runs on that file's thread.
---@class BackGroundDownload
---@field DownOverCallback fun(p1: integer, p2: string)? Called once when the queue has ended: its result code and the path of the file that failed.
---@field DownProgressCallback fun(p1: integer, p2: integer, p3: integer, p4: integer)? Called every frame while downloading: bytes done, bytes in all, files started, files in all.
---@field DownloadType integer 1: download on any network; 2: only on a local network (Wi-Fi); other values: not at all.
---@field assettype integer 1: the files are resources tracked in the kept version file; any other value: plain files.
BackGroundDownload = {}

---Queues a file; 1 when queued, 0 when refused (started, already queued, or already current).
---@param filePath string
---@param md5 string
---@param filesize integer
---@param downurl string[]
---@return integer
function BackGroundDownload:AddToDownList(filePath, md5, filesize, downurl) end

---Ends the queue in the next frame; a running file is stopped by the node's destruction.
function BackGroundDownload:CompleteAllTasks() end

---Asks for the kept version file to be raised to this version when every file succeeded.
---@param newver integer
function BackGroundDownload:SetNeedUpdateLocalVer(newver) end

function BackGroundDownload:StartDown() end

---Small functions for the scripts and the shell; this part holds log colouring and the bundle names.
---@class CUtil
---@field HEADER_SIZE integer
---@field NetState integer Internet reachability: 0 none, 1 through a mobile data network, 2 through a local network.
---@field Netstrength integer Mobile network signal strength reported by the platform.
---@field Paused boolean Pausing stops game time; resuming brings back the stored time scale.
---@field PickDistance number How far a picking ray reaches, in world units.
---@field TimeScale number The scripts' time scale; a new value applies at once, even while paused (which then still reads true).
---@field Wifistrength integer Wi-Fi signal strength reported by the platform.
---@field aspectRatio number
---@field currentStelmTimeSec number Scaled game time since start, in seconds.
---@field currentTimeMillis integer Milliseconds since 1970-01-01 UTC; any thread.
---@field designHeight integer Design resolution height in units.
---@field designWidth integer Design resolution width in units; the screen adaptation sets it.
---@field touchPosition Vector2 Pixels of the first finger that is down; (0, 0) when none is.
CUtil = {}

---Moves the UI node to the point under the screen point on the plane of its own rectangle, seen through objcamera's camera; to the world origin when the view runs along that plane.
---@param objrt Node?
---@param objcamera Node?
---@param touchx number
---@param touchy number
function CUtil.AttachToTouch(objrt, objcamera, touchx, touchy) end

---A full path cut back to start at "Assets", with forward slashes; a path without it only gets the slashes.
---@param fullpath string?
---@return string?
function CUtil.ChangeFullPathToStelmPath(fullpath) end

---A path given from the project folder (the folder holding the data folder) made full.
---@param stelmpath string?
---@return string?
function CUtil.ChangeStelmPathToFullPath(stelmpath) end

---The clip's non-zero samples as a WAV file; none when every sample is zero.
---@param clip AudioClip?
---@return string?
function CUtil.ClipBytes(clip) end

---1 minus the edit distance over the longer length (UTF-16 units); two empty strings are alike (1).
---@param str1 string?
---@param str2 string?
---@return number
function CUtil.CompareStr(str1, str2) end

---The bundle-name rule: ".dat" is appended when missing; an empty name stays as it is.
---@param abname string?
---@return string?
function CUtil.GetABName(abname) end

---The bundles sourab needs (all of them, or the direct ones only), itself last.
---@param ball boolean
---@param sourab string?
---@return string[]?
function CUtil.GetDependencies(ball, sourab) end

---Design units to screen pixels: both axes scale by screen width over design width.
---@param sx number
---@param sy number
---@param tx number
---@param ty number
---@return number, number
function CUtil.GetDesToRealPos(sx, sy, tx, ty) end

---@return string
function CUtil.GetIpv4() end

---@return string
function CUtil.GetIpv6() end

---Screen pixels to design units: both axes scale by design width over screen width.
---@param sx number
---@param sy number
---@param tx number
---@param ty number
---@return number, number
function CUtil.GetRealToDesPos(sx, sy, tx, ty) end

---@param screenx number
---@param screeny number
---@return number, number
function CUtil.GetScreenXY(screenx, screeny) end

---@param touchx number
---@param touchy number
---@return number, number
function CUtil.GetTouchXY(touchx, touchy) end

---The point at t (0 to 1) of the uniform Catmull-Rom spline through pts, each an {x, y, z}; the first and last points only shape the ends. Fewer than four points leave x, y, z as they are.
---@param pts number[][]?
---@param t number
---@param x number
---@param y number
---@param z number
---@return number, number, number
function CUtil.Interp(pts, t, x, y, z) end

---Reads the dependency manifest again.
function CUtil.LoadFileManifest() end

---Reports a script error to the crash-report service; an empty text is not reported.
---@param err string
function CUtil.LuaException(err) end

---The node of the nearest collider under the touch on the masked layers; its hit point in x, y, z.
---@param temobj Node?
---@param mask integer
---@param x number
---@param y number
---@param z number
---@return Node?, number, number, number
function CUtil.RaycastObj(temobj, mask, x, y, z) end

---The node of the nearest collider on the layers of bit mask mask under the screen point, seen through temobj's camera; x, y, z get the hit point and stay as they are on a miss.
---@param temobj Node?
---@param mask integer
---@param screenx number
---@param screeny number
---@param x number
---@param y number
---@param z number
---@return Node?, number, number, number
function CUtil.RaycastObj2(temobj, mask, screenx, screeny, x, y, z) end

---As RaycastObj2 on the one layer of that name; an unknown name picks nothing.
---@param temobj Node?
---@param mask string?
---@param screenx number
---@param screeny number
---@param x number
---@param y number
---@param z number
---@return Node?, number, number, number
function CUtil.RaycastObj3(temobj, mask, screenx, screeny, x, y, z) end

---Gives memory back: unused engine objects are collected with the rest of the managed heap.
function CUtil.ReleaseMemory() end

---Wraps msg in a rich-text colour tag; color is hex digits without '#'.
---@param msg string?
---@param color string?
---@return string?
function CUtil.Rich(msg, color) end

---@param user string
function CUtil.SetUserIdentifier(user) end

---The bubble around a chat message: sized to its text plus the inner margins of the bubble's vertical layout group, no wider than maxWidth of text (a longer message wraps and the bubble's content-size fitter grows it down), re-fitted every fixed step while updateAdaptive is set. Main thread.
---@class ChatImage
---@field chatMgr ChatManager?
---@field maxWidth number
---@field updateAdaptive boolean
ChatImage = {}

---One fitting pass of the bubble around its text.
function ChatImage:AdaptiveTextImage() end

---One per chat screen: the emoji frame arrays by key (collected once from the ImageAnimation nodes under emoje, the node name being the key) and the single per-frame pass that steps every emoji its bubbles show. Main thread.
---@class ChatManager
---@field animationSpeed number
---@field emojeSize number
---@field isStatic boolean
ChatManager = {}

---Collects the emoji table the first time it is asked for.
function ChatManager:GetData() end

---A chat message: emoji markup ("[" and three more characters naming an emoji) becomes an EM QUAD placeholder in the shown text, and when the text is enabled inside a bubble whose manager knows the emoji, a small animated picture is put over each placeholder. The text mesh itself is left as it is. Main thread.
---@class ChatText
---@field text string
ChatText = {}

---The message with every known emoji key replaced by a placeholder; the placeholders are kept in chats.
---@param content string
---@return string
function ChatText:ParserText(content) end

---Small local settings in the preference store, each beside a check value: an MD5 over the kind, a fixed key, one of 40 salt keys and the value. A value whose check fails reads as the caller's default. Main thread.
---@class DataUtil
DataUtil = {}

---Empties the whole preference store, entries of others included.
function DataUtil.ClearAll() end

---@param key string
function DataUtil.ClearData(key) end

---@param key string
---@param defaultValue boolean
---@return boolean
function DataUtil.GetBool(key, defaultValue) end

---@param key string
---@return boolean
function DataUtil.GetDefaultBool(key) end

---@param key string
---@return number
function DataUtil.GetDefaultFloat(key) end

---The stored numbers; none for a missing key, and none for a text that fails its check.
---@param key string
---@return number[]
function DataUtil.GetDefaultFloatArray(key) end

---@param key string
---@return integer
function DataUtil.GetDefaultInt(key) end

---@param key string
---@return string
function DataUtil.GetDefaultString(key) end

---@param key string
---@param defaultValue number
---@return number
function DataUtil.GetFloat(key, defaultValue) end

---@param key string
---@param defaultValue number
---@param defaultSize integer
---@return number[]
function DataUtil.GetFloatArray(key, defaultValue, defaultSize) end

---@param key string
---@param defaultValue integer
---@return integer
function DataUtil.GetInt(key, defaultValue) end

---@param key string
---@param defaultValue string
---@return string
function DataUtil.GetString(key, defaultValue) end

---@param key string
---@return Vector3
function DataUtil.GetVector3(key) end

---@param key string
---@param value boolean
function DataUtil.SetBool(key, value) end

---@param key string
---@param value number
function DataUtil.SetFloat(key, value) end

---Stores the numbers joined by "|"; a missing or empty list leaves the old value.
---@param key string
---@param floatArray number[]?
function DataUtil.SetFloatArray(key, floatArray) end

---@param key string
---@param value integer
function DataUtil.SetInt(key, value) end

---Stores the URL-escaped text; the check covers the text as given.
---@param key string
---@param value string
function DataUtil.SetString(key, value) end

---@param key string
---@param vector Vector3
function DataUtil.SetVector3(key, vector) end

---Runs one script callback at the end of every frame while a check is running. Main thread.
---@class EncryCheckManager
---@field check fun()?
---@field mIns EncryCheckManager?
EncryCheckManager = {}

---@param callback fun()?
function EncryCheckManager:StartCheck(callback) end

function EncryCheckManager:StopCheck() end

---Component helpers for scripts; a missing node gives none.
---@class ExtraUtil
ExtraUtil = {}

---Once per process: a persistent node carrying the UI automation agent.
function ExtraUtil.AddAutomationAgent() end

---@param temobj Node?
---@param comType string?
---@return Component?
function ExtraUtil.AddComponent(temobj, comType) end

---@param temobj Node?
---@param canadd boolean
---@return AudioSource?
function ExtraUtil.GetAudioSource(temobj, canadd) end

---The download queue of temobj; added when missing and canadd is true.
---@param temobj Node?
---@param canadd boolean
---@return BackGroundDownload?
function ExtraUtil.GetBackGroundDownload(temobj, canadd) end

---@param temobj Node?
---@param comType string?
---@return Component?
function ExtraUtil.GetComponent(temobj, comType) end

---The node's DragOperate; added when missing and canadd is true.
---@param temobj Node?
---@param canadd boolean
---@return DragOperate?
function ExtraUtil.GetDragOperate(temobj, canadd) end

---The node's LuaBehaviour; added when missing and canadd is true.
---@param temobj Node?
---@param canadd boolean
---@return LuaBehaviour?
function ExtraUtil.GetLuaBehaviour(temobj, canadd) end

---The node's TweenEx; added when missing and canadd is true.
---@param temobj Node?
---@param canadd boolean
---@return TweenEx?
function ExtraUtil.GetTweenEx(temobj, canadd) end

---@param path string
---@return Node?
function ExtraUtil.HierarchyFind(path) end

---The scripts' file toolbox: MD5 forms and name mapping, plain file operations, JSON from files.
---@class FileUtility
FileUtility = {}

---The UTF-8 text parsed as JSON; an empty node when it does not parse.
---@param bytes string?
---@return JsonNode
function FileUtility.ByteToJson(bytes) end

---@param tarstr string?
---@param checkstrs string[]?
---@return boolean
function FileUtility.CheckHasEndsWith(tarstr, checkstrs) end

---Copies source over target; nothing when the source is missing or is the target.
---@param source string
---@param target string
function FileUtility.Copy(source, target) end

---Copies a folder tree, skipping files whose paths end with one of the comma-separated ignoreends; _callback hears each created folder and copied file. A target that is the source or lies inside it is refused (and logged) before anything is written.
---@param sourcedir string
---@param targetdir string
---@param _callback fun(p1: string)?
---@param ignoreends string?
function FileUtility.DeepCopy(sourcedir, targetdir, _callback, ignoreends) end

---@param path string
function FileUtility.Delete(path) end

---@param path string?
---@return boolean
function FileUtility.Exists(path) end

---@param sourcepath string
---@return string[]
function FileUtility.GetAllDirectorys(sourcepath) end

---@param sourcepath string
---@return string[]
function FileUtility.GetDirectoryFiles(sourcepath) end

---@param path string
---@return Encoding
function FileUtility.GetFileEncoding(path) end

---@param fileName string?
---@return string
function FileUtility.GetFileNameMd5(fileName) end

---@param filePath string?
---@return integer
function FileUtility.GetFileSize(filePath) end

---@param sourcestr string?
---@return string
function FileUtility.GetMD5ForString(sourcestr) end

---@param filepath string?
---@return string
function FileUtility.GetMd5ForFile(filepath) end

---Moves source over target; nothing when the source is missing or is the target.
---@param source string
---@param target string
function FileUtility.Move(source, target) end

---@param path string
---@return string?
function FileUtility.ReadAllBytes(path) end

---@param path string
---@return string[]?
function FileUtility.ReadAllLines(path) end

---@param path string
---@return string
function FileUtility.ReadAllText(path) end

---@param strjson string?
---@return JsonNode
function FileUtility.StrToJson(strjson) end

---A flat cover over its rectangle with a rectangular hole over a target widget: drawn as a frame of eight vertices around the hole, catching pointer hits everywhere but inside the hole (where they reach the widget below) while _strike is on. Two decorations can mark the hole. Main thread.
---@class HollowOutMask
HollowOutMask = {}

---Recomputes the hole from the target now.
function HollowOutMask:RefreshView() end

---@param strike boolean
function HollowOutMask:SetStrike(strike) end

---Sets the target and puts the decorations on it; the hole follows at the next RefreshView.
---@param temrect UIRect?
function HollowOutMask:SetTargetObj(temrect) end

---Reads the packaged version file at boot into the application state and the run-time key, and runs the scripts' version check against the kept copy. Main thread.
---@class HotUpdateManager
---@field mIns HotUpdateManager?
HotUpdateManager = {}

---Runs the version check on the manager; compcallback then hears -1. The progress callback is never called.
---@param compcallback fun(p1: integer)?
---@param pgcallback fun(p1: integer, p2: integer, p3: integer, p4: integer)?
function HotUpdateManager.DeCompressAssets(compcallback, pgcallback) end

---@param compcallback fun(p1: integer)?
---@param pgcallback fun(p1: integer, p2: integer, p3: integer, p4: integer)?
---@return IEnumerator
function HotUpdateManager:ExecuteDeCompress(compcallback, pgcallback) end

function HotUpdateManager:Lauch() end

---Fetches and applies the packaged version file. Raises, and so ends the start-up, when it is missing or has no "lanstr".
---@return IEnumerator
function HotUpdateManager:LaunchStreamingAssetVersion() end

---The scripts' HTTP interface: parameters escaped and optionally encoded with GetEncryStr, then GetData sends a GET or POST and calls back with the status and the decoded answer on the main thread.
---@class HttpManager
---@field mIns HttpManager?
HttpManager = {}

---Sends sp to url (as the query for GET, the body for "POST" in any letter case) and calls cb once, on the main thread, with the status and the answer. bu: the answer is encoded; bp: log the request and the answer; pp: the readable parameters for the log. Main thread.
---@param bu boolean
---@param bp boolean
---@param method string?
---@param url string?
---@param sp string?
---@param pp string?
---@param tt integer
---@param cb fun(p1: integer, p2: string)?
function HttpManager.GetData(bu, bp, method, url, sp, pp, tt, cb) end

---URL-escapes paramStr and, when encry is set, encodes the result.
---@param paramStr string?
---@param encry boolean
---@return string
function HttpManager.GetEncryStr(paramStr, encry) end

---@param bu boolean
---@param bp boolean
---@param url string?
---@param sp string?
---@param pp string
---@param timeout integer
---@param cb fun(p1: integer, p2: string)?
function HttpManager.PostUrl(bu, bp, url, sp, pp, timeout, cb) end

---@param bu boolean
---@param bp boolean
---@param url string?
---@param sp string?
---@param pp string
---@param timeout integer
---@param cb fun(p1: integer, p2: string)?
function HttpManager.SendUrl(bu, bp, url, sp, pp, timeout, cb) end

---Appends "key=value" to url with "?" or "&" as its query needs.
---@param url string?
---@param key string?
---@param value string?
---@return string
function HttpManager.UrlPutParam(url, key, value) end

---A picture that steps through an array of sprites at Framerate frames a second of unscaled time, forward or (negative rate) backward, looping or once (a one-shot hides its node on the last frame). It draws like a simple image and answers layout questions with the shown sprite's size. Main thread.
---@class ImageAnimation
---@field Framerate integer
---@field IsLoop boolean
---@field Sprites Sprite[]?
---@field index number
ImageAnimation = {}

---A JSON value. A new node has no kind; the first operation makes it an object (set a member) or an array (append an element). Objects keep members in insertion order; integers stay 64-bit integers. Reading a missing member or an index out of range throws, as does using a node as the wrong kind.
---@class JsonNode
---@field AsBool boolean
---@field AsDouble number
---@field AsLong integer
---@field Count integer Members of an object or elements of an array; 0 for a scalar.
---@field IsArray boolean
---@field IsBoolean boolean
---@field IsDouble boolean
---@field IsInt boolean
---@field IsLong boolean
---@field IsNone boolean
---@field IsObject boolean
---@field IsString boolean
JsonNode = {}

---@param key string
---@return boolean
function JsonNode:ContainsKey(key) end

---The member if present, else null (no throw).
---@param key string
---@return JsonNode?
function JsonNode:Get(key) end

---@return string
function JsonNode:ToJson() end

---The scalar text: a string's value, a number's decimal text, "true"/"false"; JSON text for objects and arrays; "" for none.
---@return string
function JsonNode:ToString() end

---The local game services the sample plays against, on loopback, and their addresses as the sample's scripts read them (exported to scripts as LocalServices). They start on a worker thread, in this process or in one of their own; reading an address waits for the start to finish.
---@class LocalServices
---@field filesBase string Folder URL of the resource downloads.
---@field filesQuery string Query the sample appends to each resource download ("fault=short&times=1"), for the file server's fault injection.
---@field httpBase string Base URL of the HTTP game services, "" when they are not running.
---@field tcpHost string Address of the TCP game server; port 0 when it is not running.
---@field tcpPort integer
LocalServices = {}

---Keeps the selected language code in the preference store; picks the device's language on a first start.
---@class LocalizationManager
---@field LocalLanguage integer The current language code; a new value is saved at once, the current one is not written again.
---@field mIns LocalizationManager?
LocalizationManager = {}

---The component scripts attach to the nodes they drive: timers plus a start hook and a destroy hook.
---@class LuaBehaviour: LuaCoroutine
---@field luaOnDestroy fun()?
---@field luaStart fun()?
LuaBehaviour = {}

---Fires the start hook once; later calls do nothing.
function LuaBehaviour:Lauch() end

---Script timers on one node: per-frame, repeating, delayed and next-frame calls and waits, each one routine of this component (so they end with its node). Main thread; callbacks run in the routine stage of a frame.
---@class LuaCoroutine
LuaCoroutine = {}

---As YieldAndCallback, recorded under sign for StopAllCoroutines.
---@param sign string
---@param toyield any
---@param callback fun()?
function LuaCoroutine:AddYieldCallback(sign, toyield, callback) end

---Calls callback once after delayTime ms; 0 when it ran at once.
---@param delayTime integer
---@param callback fun()?
---@return integer
function LuaCoroutine:DelayInvoke(delayTime, callback) end

---Calls callback once on the next frame.
---@param callback fun()?
---@return integer
function LuaCoroutine:DelayPerFrame(callback) end

---Calls repeatAction every frame from the next one until it returns 0.
---@param repeatAction fun(): integer
function LuaCoroutine:InvokePerFrame(repeatAction) end

---After time ms, calls repeatAction every repeatRate ms while it returns non-zero.
---@overload fun(methodName: string, delay: number, rate: number)
---@param repeatAction fun(): integer
---@param time integer
---@param repeatRate integer
function LuaCoroutine:InvokeRepeating(repeatAction, time, repeatRate) end

---Stops every routine recorded under sign; the sign stays, with an empty record.
---@param sign string
function LuaCoroutine:StopAllCoroutines(sign) end

function LuaCoroutine:StopAllDelayInvoke() end

function LuaCoroutine:StopAllRepeatInvoke() end

---@param delayID integer
function LuaCoroutine:StopDelayInvoke(delayID) end

---Waits for toyield (a wait object or a resumable sequence), then calls callback.
---@param toyield any
---@param callback fun()?
function LuaCoroutine:YieldAndCallback(toyield, callback) end

---A JSON node the scripts create and fill; an object or an array by its first operation. A Lua table given as a value is written as a JSON array (keys 1..n) or object; a node or table that would contain itself is refused.
---@class LuaJson: JsonNode
---@overload fun(): LuaJson
LuaJson = {}

---@param key string
---@param value any
function LuaJson:AddElement(key, value) end

---@param value any
function LuaJson:AddList(value) end

---@param index integer
---@return JsonNode
function LuaJson:GetIndex(index) end

---@param key string
---@return JsonNode
function LuaJson:GetJson(key) end

---@param key string
---@param value string
function LuaJson:SetJson(key, value) end

---@return string
function LuaJson:ToLuaStr() end

---Owns the one Lua environment: creates it with the exported classes and the start-up bundle's module loader, runs the entry module, calls script functions by path, and hands the scripts the frame time and touch state every frame. Main thread.
---@class LuaManager
---@field IsReady boolean True once the entry module ran to its end.
---@field UpdateEvent fun(p1: integer, p2: integer)? The scripts' frame hook: (frame time in whole milliseconds, touch-state code).
---@field mIns LuaManager?
---@field m_luaEnv LuaEnv? The environment; none before Launch and after shutdown.
LuaManager = {}

---Calls the function at "module.method" with args; none without an environment or a function there.
---@param moduleName string
---@param methodName string
---@param args any[]
---@return any[]?
function LuaManager.CallMethod(moduleName, methodName, args) end

---Compiles and runs chunk; its results, or none without an environment.
---@param chunk string
---@param chunkName string
---@return any[]?
function LuaManager.CallString(chunk, chunkName) end

---The module loader: maps the name (every '.' and '/' to '+') and reads the unscrambled script, or none.
---@param name string
---@return string?, string
function LuaManager:GetLuaScriptLoader(name) end

---Creates the environment and runs the entry module; does nothing once ready.
function LuaManager:Launch() end

---Compiles chunk without running it; none without an environment.
---@param chunk string
---@param chunkName string
---@return LuaFunction?
function LuaManager.LoadString(chunk, chunkName) end

---Text labels for scripts; a missing node or label does nothing and reads as "".
---@class LuaUtil
LuaUtil = {}

---@param temobj Node?
---@param bactive boolean
function LuaUtil.ActiveScrollRect(temobj, bactive) end

---An active copy of goprefab in parent's space, at its origin, unrotated and unscaled.
---@param goprefab Node?
---@param parent Node?
---@return Node?
function LuaUtil.AddChild(goprefab, parent) end

---@param goprefab Node?
---@return Node?
function LuaUtil.AddRootChild(goprefab) end

---Adds a listener that gets the new normalised position as two numbers; earlier listeners stay.
---@param temobj Node?
---@param callback fun(p1: number, p2: number)?
function LuaUtil.AddScrollViewlistener(temobj, callback) end

---Adds the module recorder to obj unless one exists already.
---@param obj Node?
function LuaUtil.AddloadUrlModule(obj) end

---@param temobj Node?
function LuaUtil.CalcPage(temobj) end

---Whether the front-most UI hit under the first touch ((0, 0) with no finger down) is named name.
---@param name string?
---@return boolean
function LuaUtil.CheckFirstTouchObjByName(name) end

---Whether two rectangles overlap on the main camera's screen, judged by their centres and size deltas.
---@param temobj1 Node?
---@param temobj2 Node?
---@return boolean
function LuaUtil.CheckRectCross(temobj1, temobj2) end

---Empties every label of the subtree's active nodes.
---@param temobj Node?
function LuaUtil.ClearAllText(temobj) end

---@param temobj Node?
function LuaUtil.ClearAllTrailPoints(temobj) end

---Clears the options of temobj's list; reobj must be valid too.
---@param temobj Node?
---@param reobj Node?
function LuaUtil.ClearDropdownOptions(temobj, reobj) end

---@param temobj Node?
function LuaUtil.ClearParticles(temobj) end

---@param objname string?
---@return Node
function LuaUtil.CreateGameObject(objname) end

---@param temobj Node?
---@param delay integer
---@param callback fun()?
---@return integer
function LuaUtil.DelayInvoke(temobj, delay, callback) end

---@param temobj Node?
---@param callback fun()?
---@return integer
function LuaUtil.DelayPerFrame(temobj, callback) end

---Destroys the node and its subtree at the end of the frame.
---@param temobj Node?
function LuaUtil.Destroy(temobj) end

---Destroys the node after delay seconds of game time.
---@param temobj Node?
---@param delay number
function LuaUtil.DestroyDelay(temobj, delay) end

---@param temobj Node?
function LuaUtil.DoBehaviourLanch(temobj) end

---Appends an option; the caption is not redrawn.
---@param temobj Node?
---@param text string?
---@param abName string?
---@param assetName string?
function LuaUtil.DropdownAdditem(temobj, text, abName, assetName) end

---@param temobj Node?
function LuaUtil.DropdownRefreshShownValue(temobj) end

---Removes the option at index; the first option is never removed.
---@param temobj Node?
---@param index integer
function LuaUtil.DropdownRemoveitem(temobj, index) end

---Gives the node the camera's world rotation, so it faces the way the camera looks.
---@param temobj Node?
---@param cameraobj Node?
function LuaUtil.FaceUpToScreen(temobj, cameraobj) end

---Places the node's rectangle and every one below it now rather than at the end of the frame.
---@param temobj Node?
function LuaUtil.ForceRebuildLayoutImmediate(temobj) end

---Seconds of the controller's first clip named exactly aniname; 0 if none.
---@param temobj Node?
---@param aniname string
---@return number
function LuaUtil.GetAnimatorLength(temobj, aniname) end

---The controller's clip names in order, joined by ","; "" without an animator or controller.
---@param temobj Node?
---@return string
function LuaUtil.GetAnimatorNames(temobj) end

---@param temobj Node?
---@return number
function LuaUtil.GetAnimatorSpeed(temobj) end

---The source's clip length in milliseconds; 0 without source or clip.
---@param temobj Node?
---@return number
function LuaUtil.GetAudioLength(temobj) end

---@param temobj Node?
---@param x number
---@param y number
---@param z number
---@return number, number, number
function LuaUtil.GetBoxColliderCenter(temobj, x, y, z) end

---@param temobj Node?
---@param x number
---@param y number
---@param z number
---@return number, number, number
function LuaUtil.GetBoxColliderSize(temobj, x, y, z) end

---@param temobj Node?
---@return boolean
function LuaUtil.GetBtnInteractable(temobj) end

---The node itself for an empty path, else the descendant at the slash-separated path, or none.
---@param temobj Node?
---@param path string?
---@return Node?
function LuaUtil.GetChild(temobj, path) end

---The direct child at a 0-based index; none outside the children.
---@param temobj Node?
---@param index integer
---@return Node?
function LuaUtil.GetChildByIndex(temobj, index) end

---@param temobj Node?
---@return integer
function LuaUtil.GetChildCount(temobj) end

---@param temobj Node?
---@return integer
function LuaUtil.GetChildSibling(temobj) end

---@param temobj Node?
---@param index integer
---@return any
function LuaUtil.GetDataFromIndex(temobj, index) end

---@param temobj Node?
---@param x number
---@param y number
---@param z number
---@return number, number, number
function LuaUtil.GetEulerAngles(temobj, x, y, z) end

---The node that owns the first component of the named kind in the subtree, or none.
---@param temobj Node?
---@param comtype string?
---@param binactive boolean
---@return Node?
function LuaUtil.GetHasComponentChild(temobj, comtype, binactive) end

---The node of the nearest scroll view on temobj or above it.
---@param temobj Node?
---@return Node?
function LuaUtil.GetHasScrollRectParent(temobj) end

---@param temobj Node?
---@return string
function LuaUtil.GetInputText(temobj) end

---@param temobj Node?
---@param x number
---@param y number
---@param z number
---@return number, number, number
function LuaUtil.GetLocalEulerAngles(temobj, x, y, z) end

---@param temobj Node?
---@param x number
---@param y number
---@param z number
---@return number, number, number
function LuaUtil.GetLocalPosition(temobj, x, y, z) end

---@param temobj Node?
---@param x number
---@param y number
---@param z number
---@return number, number, number
function LuaUtil.GetLocalScale(temobj, x, y, z) end

---The world point of temobjb's local position plus (ax, ay, az), taken in temobja's space.
---@param temobja Node?
---@param temobjb Node?
---@param ax number
---@param ay number
---@param az number
---@param x number
---@param y number
---@param z number
---@return number, number, number
function LuaUtil.GetLocalScaleTransformPoint(temobja, temobjb, ax, ay, az, x, y, z) end

---@param temobj Node?
---@return string
function LuaUtil.GetName(temobj) end

---The material of the first skinned mesh renderer in the subtree (the renderer's own copy); none without one.
---@param temobj Node?
---@return Material?
function LuaUtil.GetObjMaterial(temobj) end

---@param temobj Node?
---@return Node?
function LuaUtil.GetParent(temobj) end

---@return string
function LuaUtil.GetPlayerIp() end

---@param temobj Node?
---@param x number
---@param y number
---@param z number
---@return number, number, number
function LuaUtil.GetPosition(temobj, x, y, z) end

---@param temobj Node?
---@param x number
---@param y number
---@param z number
---@return number, number, number
function LuaUtil.GetRectAnchoredPos(temobj, x, y, z) end

---@param temobj Node?
---@param x number
---@param y number
---@return number, number
function LuaUtil.GetRectSizeDelta(temobj, x, y) end

---The local rectangle: its lower-left corner relative to the pivot, then its width and height.
---@param temobj Node?
---@param x number
---@param y number
---@param w number
---@param h number
---@return number, number, number, number
function LuaUtil.GetRectXYWH(temobj, x, y, w, h) end

---@param tsobj Node?
---@param x number
---@param y number
---@return number, number
function LuaUtil.GetScrollRectNormalizedPosition(tsobj, x, y) end

---The scroll bar's value; -1 without a scroll bar.
---@param temobj Node?
---@return number
function LuaUtil.GetScrollbarValue(temobj) end

---@param temobj Node?
---@return number
function LuaUtil.GetSliderValue(temobj) end

---@param temobj Node?
---@param key string?
---@return any
function LuaUtil.GetTableItemData(temobj, key) end

---@param temobj Node?
---@return integer
function LuaUtil.GetTableViewCurIndex(temobj) end

---@param temobj Node?
---@return LuaTable?
function LuaUtil.GetTableViewData(temobj) end

---The row childobj's item shows; -1 when either node or component is missing.
---@param temobj Node?
---@param childobj Node?
---@return integer
function LuaUtil.GetTableViewIndex(temobj, childobj) end

---@param temobj Node?
---@return integer
function LuaUtil.GetTableViewPageSize(temobj) end

---@param temobj Node?
---@return string
function LuaUtil.GetText(temobj) end

---@param temobj Node?
---@return boolean
function LuaUtil.GetToggleState(temobj) end

---The unit vector of the node's local +z axis in the world.
---@param go Node?
---@param x number
---@param y number
---@param z number
---@return number, number, number
function LuaUtil.GetTransformFoward(go, x, y, z) end

---@return number
function LuaUtil.GetVoiceTime() end

---The row the item went to; -1 without a view.
---@param temobj Node?
---@param item any
---@param index integer
---@return integer
function LuaUtil.InsertData(temobj, item, index) end

---@param temobj Node?
---@param callback fun(): integer
function LuaUtil.InvokePerFrame(temobj, callback) end

---@param temobj Node?
---@param callback fun(): integer
---@param time integer
---@param repeat_ integer
function LuaUtil.InvokeRepeating(temobj, callback, time, repeat_) end

---The node's own flag, whatever its ancestors are.
---@param temobj Node?
---@return boolean
function LuaUtil.IsActive(temobj) end

---Whether the current state of the first layer is called aniname (plain or layer-qualified).
---@param temobj Node?
---@param aniname string
---@return boolean
function LuaUtil.IsPlayingAnimator(temobj, aniname) end

---@param temobj EngineObject?
---@return boolean
function LuaUtil.IsValid(temobj) end

---A copy of the built-in template at path under parent, placed as AddChild places it.
---@param path string?
---@param parent Node?
---@return Node?
function LuaUtil.LoadResourcePrefab(path, parent) end

---Fetches the text at loadPath on the asset manager's node and hands it to call.
---@param loadPath string?
---@param call fun(p1: string)?
function LuaUtil.LoadWWWRes(loadPath, call) end

---One step of a turn toward the world point: at most speed degrees.
---@param temobj Node?
---@param x number
---@param y number
---@param z number
---@param speed number
function LuaUtil.LookAtSlerp(temobj, x, y, z, speed) end

---@param sourceobj Node?
---@param targetobj Node?
function LuaUtil.LookAtTarget(sourceobj, targetobj) end

---@param temobj Node?
---@param x number
---@param y number
---@param z number
function LuaUtil.LookAtVector(temobj, x, y, z) end

---The normalised position that would centre ttar in viewpoint, without moving anything. An axis on which the content is no larger than the window has nothing to scroll and keeps the current position.
---@param tsobj Node?
---@param ttar Node?
---@param content Node?
---@param viewpoint Node?
---@param x number
---@param y number
---@return number, number
function LuaUtil.MoveScrollRectToCenter(tsobj, ttar, content, viewpoint, x, y) end

---@param temobj Node?
---@param callback fun()?
function LuaUtil.OnBtnClick(temobj, callback) end

---@param temobj Node?
---@param callback fun()?
function LuaUtil.OnBtnLongPress(temobj, callback) end

---@param temobj Node?
---@param callback fun()?
function LuaUtil.OnBtnPress(temobj, callback) end

---@param temobj Node?
---@param callback fun()?
function LuaUtil.OnBtnUp(temobj, callback) end

---@param temobj Node?
---@param tluafunc LuaFunction?
function LuaUtil.OnDataInsert(temobj, tluafunc) end

---@param temobj Node?
---@param tluafunc LuaFunction?
function LuaUtil.OnDataRemove(temobj, tluafunc) end

---@param temobj Node?
---@param callback fun(p1: string)?
function LuaUtil.OnEndEditClick(temobj, callback) end

---@param temobj Node?
---@param tluafunc LuaFunction?
function LuaUtil.OnItemDispose(temobj, tluafunc) end

---@param temobj Node?
---@param tluafunc LuaFunction?
function LuaUtil.OnItemRender(temobj, tluafunc) end

---@param temobj Node?
---@param tluafunc LuaFunction?
function LuaUtil.OnPreRender(temobj, tluafunc) end

---@param temobj Node?
---@param cb fun(p1: number)?
function LuaUtil.OnSliderClick(temobj, cb) end

---@param temobj Node?
---@param callback fun(p1: boolean)?
function LuaUtil.OnToggleClick(temobj, callback) end

---@param temobj Node?
function LuaUtil.PauseAudioClip(temobj) end

---Plays (true) or stops (false) every particle system of the subtree.
---@param temobj Node?
---@param bplay boolean
function LuaUtil.PlayAllParticles(temobj, bplay) end

---@param temobj Node?
---@param aniname string
function LuaUtil.PlayAnimation(temobj, aniname) end

---Plays the state on the first layer that has it, from normalised time time.
---@param temobj Node?
---@param aniname string
---@param time number
function LuaUtil.PlayAnimatorAtPoint(temobj, aniname, time) end

---@param temobj Node?
function LuaUtil.PlayAudioClip(temobj) end

---The only audio call that adds a source: sets the bundle clip (none if it is not a sound) and plays.
---@param temobj Node?
---@param abName string
---@param assetName string
function LuaUtil.PlayHeroVoice(temobj, abName, assetName) end

---Plays clip once over what the source plays; needs the source and the clip.
---@param temobj Node?
---@param clip AudioClip?
---@param volume number
function LuaUtil.PlayOneShotAudio(temobj, clip, volume) end

---On track index of the node's skeleton graphic, plays name in place of what the track played; nothing for an empty name.
---@param temobj Node?
---@param index integer
---@param name string
---@param loop boolean
function LuaUtil.PlaySkeletonAni(temobj, index, name, loop) end

---@param url string?
---@param func fun(p1: string, p2: AudioClip)?
function LuaUtil.PlayVoice(url, func) end

---@param temobj Node?
function LuaUtil.RefreshContentSizeFitterFit(temobj) end

---@param temobj Node?
function LuaUtil.RefreshHollowView(temobj) end

---@param temobj Node?
---@param begin integer
---@param end_ integer
function LuaUtil.RefreshTableView(temobj, begin, end_) end

---@param temobj Node?
---@param path string?
function LuaUtil.RemoveChild(temobj, path) end

---@param temobj Node?
function LuaUtil.RemoveChildren(temobj) end

---@param temobj Node?
---@param index integer
---@param callback LuaFunction?
function LuaUtil.RemoveTableViewAt(temobj, index, callback) end

---@param temobj Node?
function LuaUtil.ResetDragRotation(temobj) end

---Rotates the node by angle degrees about the axis (x, y, z) through the target's position.
---@param temobj Node?
---@param targetobj Node?
---@param x number
---@param y number
---@param z number
---@param angle number
function LuaUtil.RotateAround(temobj, targetobj, x, y, z, angle) end

---The world point of (x, y, z) given in the node's local space.
---@param temobj Node?
---@param x number
---@param y number
---@param z number
---@param x1 number
---@param y1 number
---@param z1 number
---@return number, number, number
function LuaUtil.SelfToWroldPos(temobj, x, y, z, x1, y1, z1) end

---@param temobj Node?
---@param bactive boolean
function LuaUtil.SetActive(temobj, bactive) end

---@param temobj Node?
---@param speed number
function LuaUtil.SetAllAnimatorSpeed(temobj, speed) end

---@param temobj Node?
---@param _bl boolean
function LuaUtil.SetAllChildActive(temobj, _bl) end

---The same tint on every picture of the subtree's active nodes.
---@param temobj Node?
---@param color integer
function LuaUtil.SetAllImageColor(temobj, color) end

---@param temobj Node?
---@param time number
function LuaUtil.SetAllParticleDuration(temobj, time) end

---@param temobj Node?
---@param speed number
function LuaUtil.SetAllParticleSpeed(temobj, speed) end

---Puts the node of every skinned mesh renderer in the subtree on render layer layer.
---@param temobj Node?
---@param layer integer
function LuaUtil.SetAllSkinnedLayer(temobj, layer) end

---Replaces the controller with the bundle asset when it is one (or a kind of one); otherwise leaves it.
---@param temobj Node?
---@param abName string
---@param assetName string
function LuaUtil.SetAnimatorController(temobj, abName, assetName) end

---Culling: 0 always animate, 1 off-screen updates the state only, 2 off-screen stops.
---@param temobj Node?
---@param mode integer
function LuaUtil.SetAnimatorPlayMode(temobj, mode) end

---@param temobj Node?
---@param speed number
function LuaUtil.SetAnimatorSpeed(temobj, speed) end

---@param temobj Node?
function LuaUtil.SetAsFirstSibling(temobj) end

---@param temobj Node?
function LuaUtil.SetAsLastSibling(temobj) end

---Loads the asset asynchronously, then applies it to the child found at that moment (it may be gone by then) and calls back whether or not anything was shown.
---@param callback fun()?
---@param temobj Node?
---@param path string?
---@param abName string?
---@param assetName string?
function LuaUtil.SetAsyncSprite(callback, temobj, path, abName, assetName) end

---The bundle asset when it is a sound; a missing asset clears the clip.
---@overload fun(temobj: Node?, abName: string, assetName: string)
---@param temobj Node?
---@param temres AudioClip?
function LuaUtil.SetAudioClip(temobj, temres) end

---@param temobj Node?
---@param value boolean
function LuaUtil.SetAudioLoop(temobj, value) end

---@param temobj Node?
---@param pitch number
function LuaUtil.SetAudioPitch(temobj, pitch) end

---Source volume, a 0–1 value despite the name.
---@param temobj Node?
---@param percent number
function LuaUtil.SetAudioVolume(temobj, percent) end

---@param temobj Node?
---@param callback fun()?
function LuaUtil.SetBehaviourDestroy(temobj, callback) end

---@param temobj Node?
---@param callback fun()?
function LuaUtil.SetBehaviourStart(temobj, callback) end

---Multiplies the box size axis by axis; repeated calls compound.
---@param temobj Node?
---@param x number
---@param y number
---@param z number
function LuaUtil.SetBoxColliderScale(temobj, x, y, z) end

---@param temobj Node?
---@param benable boolean
function LuaUtil.SetBtnInteractable(temobj, benable) end

---@param temobj Node?
---@param targetview number
function LuaUtil.SetCameraFieldOfView(temobj, targetview) end

---Half the view height in world units.
---@param temobj Node?
---@param aspect number
function LuaUtil.SetCameraOrthographicSize(temobj, aspect) end

---The canvas draws through the camera on camera; nothing unless both exist.
---@param temobj Node?
---@param camera Node?
function LuaUtil.SetCanvasCamera(temobj, camera) end

---The node's group opacity; a group is added when the node has none.
---@param temobj Node?
---@param alphavalue number
function LuaUtil.SetCanvasGroupAlpha(temobj, alphavalue) end

---Gives the chat picture on temobj the chat manager on go2; both must exist.
---@param temobj Node?
---@param go2 Node?
function LuaUtil.SetChatImageData(temobj, go2) end

---@param temobj Node?
---@param path string?
---@param bactive boolean
function LuaUtil.SetChildActive(temobj, path, bactive) end

---@param temobj Node?
---@param path string?
---@param abName string?
---@param assetName string?
function LuaUtil.SetChildSprite(temobj, path, abName, assetName) end

---@param temobj Node?
---@param path string?
---@param content string?
function LuaUtil.SetChildText(temobj, path, content) end

---@param temobj Node?
---@param _state integer
function LuaUtil.SetContentSizeFitterEnable(temobj, _state) end

---0 unconstrained, 1 minimum size, 2 preferred size; any other value leaves that axis as it is.
---@param temobj Node?
---@param hor integer
---@param ver integer
function LuaUtil.SetContentSizeFitterFit(temobj, hor, ver) end

---@param temobj Node?
---@param benable boolean
function LuaUtil.SetDropdownInteractable(temobj, benable) end

---@param temobj Node?
---@param callback fun()?
function LuaUtil.SetEndDrag(temobj, callback) end

---@param temobj Node?
---@param x number
---@param y number
---@param z number
function LuaUtil.SetEulerAngles(temobj, x, y, z) end

---Decodes a PNG or JPEG file into a new texture and shows it on the child; a missing or broken file shows nothing.
---@param temobj Node?
---@param path string?
---@param strfile string?
function LuaUtil.SetFileSprite(temobj, path, strfile) end

---The bundle asset as the label's font; an asset of another kind leaves the label with none.
---@param temobj Node?
---@param abName string?
---@param assetName string?
function LuaUtil.SetFont(temobj, abName, assetName) end

---0 upper left … 8 lower right, row by row; other values are ignored.
---@param _go Node?
---@param _value integer
function LuaUtil.SetGridLayoutAlignment(_go, _value) end

---@param temobj Node?
---@param balwaysshow boolean
function LuaUtil.SetHollowStrike(temobj, balwaysshow) end

---@param temobj Node?
---@param iname integer
---@param palyani integer
function LuaUtil.SetIInteger(temobj, iname, palyani) end

---@param temobj Node?
---@param value integer
function LuaUtil.SetImageAnimationFramerate(temobj, value) end

---@param temobj Node?
---@param color integer
function LuaUtil.SetImageColor(temobj, color) end

---@param temobj Node?
---@param fillAmount number
function LuaUtil.SetImageFillAmount(temobj, fillAmount) end

---@param temobj Node?
function LuaUtil.SetImageNativeSize(temobj) end

---@param temobj Node?
---@param content string?
function LuaUtil.SetInputText(temobj, content) end

---@param temobj Node?
---@param iname integer
---@param playani integer
function LuaUtil.SetIntTrigger(temobj, iname, playani) end

---@param temobj Node?
---@param x number
---@param y number
---@param z number
function LuaUtil.SetLocalEulerAngles(temobj, x, y, z) end

---@param temobj Node?
---@param x number
---@param y number
---@param z number
function LuaUtil.SetLocalPosition(temobj, x, y, z) end

---@param temobj Node?
---@param x number
---@param y number
---@param z number
function LuaUtil.SetLocalScale(temobj, x, y, z) end

---@param temobj Node?
---@param block boolean
function LuaUtil.SetLockDrag(temobj, block) end

---The stencil mask, else the clip mask; nothing without either.
---@param temobj Node?
---@param _bl boolean
function LuaUtil.SetMaskEnable(temobj, _bl) end

---@param temobj Node?
---@param matchvalue number
function LuaUtil.SetMatchWidthOrHeight(temobj, matchvalue) end

---@param temobj Node?
---@param mat Material?
---@param mat2 Material?
function LuaUtil.SetMeshMaterial(temobj, mat, mat2) end

---@param temobj Node?
---@param callback fun()?
function LuaUtil.SetMoveDrag(temobj, callback) end

---@param temobj Node?
---@param showname string?
function LuaUtil.SetName(temobj, showname) end

---Every skinned mesh renderer in the subtree draws with mat; needs the material.
---@param temobj Node?
---@param mat Material?
function LuaUtil.SetObjMaterial(temobj, mat) end

---Moves temobj under parentobj, keeping where it is in the world.
---@param temobj Node?
---@param parentobj Node?
function LuaUtil.SetParent(temobj, parentobj) end

---The node's own system scales with its whole hierarchy; with applychild every one below too.
---@param temobj Node?
---@param applychild boolean
function LuaUtil.SetParticleHierarchy(temobj, applychild) end

---Enables or disables the node's clip animation; with applychild every one in the subtree.
---@param temobj Node?
---@param bauto boolean
---@param applychild boolean
function LuaUtil.SetPlayAutoAnimation(temobj, bauto, applychild) end

---@param temobj Node?
---@param x number
---@param y number
---@param z number
function LuaUtil.SetPosition(temobj, x, y, z) end

---Type 1 is the node's picture, any other its text label.
---@param temobj Node?
---@param type integer
---@param bray boolean
function LuaUtil.SetRaycast(temobj, type, bray) end

---@param temobj Node?
---@param x number
---@param y number
function LuaUtil.SetRectAnchorMax(temobj, x, y) end

---@param temobj Node?
---@param x number
---@param y number
function LuaUtil.SetRectAnchorMin(temobj, x, y) end

---The 2D anchored position; z stays.
---@param temobj Node?
---@param x number
---@param y number
function LuaUtil.SetRectAnchoredPos(temobj, x, y) end

---@param temobj Node?
---@param x number
---@param y number
---@param z number
function LuaUtil.SetRectAnchoredPos3D(temobj, x, y, z) end

---@param temobj Node?
---@param x number
---@param y number
function LuaUtil.SetRectSizeDelta(temobj, x, y) end

---@param temobj Node?
---@param w number
---@param h number
function LuaUtil.SetRectWH(temobj, w, h) end

---Screen pixels (z: distance from the camera) of a world point through this node's camera.
---@param temobj Node?
---@param sx number
---@param sy number
---@param sz number
---@param tx number
---@param ty number
---@param tz number
---@return number, number, number
function LuaUtil.SetScreenPointByWorldPoint(temobj, sx, sy, sz, tx, ty, tz) end

---Links the node's drag controller to the scroll view on scrollobj and sets its pull direction.
---@param temobj Node?
---@param scrollobj Node?
---@param dragdir integer
function LuaUtil.SetScrllDrag(temobj, scrollobj, dragdir) end

---@param tsobj Node?
---@param x number
---@param y number
function LuaUtil.SetScrollRectNormalizedPosition(tsobj, x, y) end

---@param temobj Node?
---@param value number
function LuaUtil.SetScrollbarValue(temobj, value) end

---Makes the scroll view move targetobj's rectangle; nothing when the target has none.
---@param temobj Node?
---@param targetobj Node?
function LuaUtil.SetScrollrectContent(temobj, targetobj) end

---Shows the picture at the URL; calls back when the fetch ended either way, at once for an invalid node.
---@param temobj Node?
---@param url string?
---@param callback fun()?
function LuaUtil.SetServerImage(temobj, url, callback) end

---@param temobj Node?
---@param index integer
function LuaUtil.SetSiblingIndex(temobj, index) end

---@param temobj Node?
---@param mat Material?
---@param mat2 Material?
function LuaUtil.SetSkinnedMaterial(temobj, mat, mat2) end

---@param temobj Node?
---@param max integer
function LuaUtil.SetSliderMaxValue(temobj, max) end

---@param temobj Node?
---@param progress number
function LuaUtil.SetSliderValue(temobj, progress) end

---@param temobj Node?
---@param space number
function LuaUtil.SetSpaceFont(temobj, space) end

---@param temobj Node?
---@param abName string?
---@param assetName string?
function LuaUtil.SetSprite(temobj, abName, assetName) end

---@param temobj Node?
---@param callback fun()?
function LuaUtil.SetStartDrag(temobj, callback) end

---Nothing to do here: the renderer already merges draws that share their state, static or not.
---@param temobj Node?
function LuaUtil.SetStaticBatch(temobj) end

---@param temobj Node?
---@param strname string
---@param palyani integer
function LuaUtil.SetStrInteger(temobj, strname, palyani) end

---playani non-zero sets the trigger, 0 resets it.
---@param temobj Node?
---@param strname string
---@param playani integer
function LuaUtil.SetStrTrigger(temobj, strname, playani) end

---@param temobj Node?
---@param key string?
---@param temtable any
function LuaUtil.SetTableItemData(temobj, key, temtable) end

---@param temobj Node?
---@param num integer
function LuaUtil.SetTableViewColumns(temobj, num) end

---@param temobj Node?
---@param temtable LuaTable?
function LuaUtil.SetTableViewData(temobj, temtable) end

---@param temobj Node?
---@param content string?
function LuaUtil.SetText(temobj, content) end

---@param temobj Node?
---@param color integer
function LuaUtil.SetTextColor(temobj, color) end

---Enables the node's text effect when _state is 1, disables it for any other value.
---@param temobj Node?
---@param _state integer
function LuaUtil.SetTextEffectEnable(temobj, _state) end

---The outline colour of the node's text effect, from a colour integer as the other widget colours.
---@param temobj Node?
---@param color integer
function LuaUtil.SetTextOutlineColor(temobj, color) end

---@param temobj Node?
---@param bon boolean
function LuaUtil.SetToggleState(temobj, bon) end

---@param temobj Node?
---@param abName string?
---@param assetName string?
function LuaUtil.SetcaptionImage(temobj, abName, assetName) end

---@param temobj Node?
---@param abName string?
---@param assetName string?
function LuaUtil.SetcaptionItemImage(temobj, abName, assetName) end

---@param temobj Node?
---@param text string?
function LuaUtil.SetcaptionItemText(temobj, text) end

---@param temobj Node?
---@param text string?
function LuaUtil.SetcaptionText(temobj, text) end

---Adds a listener; the same script function removes it again.
---@param temobj Node?
---@param tluafunc fun(p1: integer)?
function LuaUtil.SetdropdownListener(temobj, tluafunc) end

---@param temobj Node?
---@param tluafunc fun(p1: integer)?
function LuaUtil.SetdropdownRemoveListener(temobj, tluafunc) end

---@param temobj Node?
---@param val integer
function LuaUtil.Setdropdownvalue(temobj, val) end

---@param temobj Node?
---@param objtarget Node?
function LuaUtil.ShowHollowTarget(temobj, objtarget) end

---@param _call fun(p1: boolean)?
function LuaUtil.StartVoice(_call) end

---@param temobj Node?
function LuaUtil.StopAllDelayInvoke(temobj) end

---@param temobj Node?
function LuaUtil.StopAllRepeatInvoke(temobj) end

---@param temobj Node?
function LuaUtil.StopAudioClip(temobj) end

---@param temobj Node?
---@param id integer
function LuaUtil.StopDelayInvoke(temobj, id) end

---@param uid string
---@param zoneid string
---@param upurl string
---@param func fun(p1: string, p2: AudioClip)?
function LuaUtil.StopVoice(uid, zoneid, upurl, func) end

---@param str string?
---@return string
function LuaUtil.StringTrim(str) end

---Turns the node about its own up axis toward a heading in radians, the shorter way, by at most |speed| degrees.
---@param temobj Node?
---@param angle number
---@param speed number
function LuaUtil.UILookAtSlerp(temobj, angle, speed) end

---@param temobj Node?
---@param index integer
function LuaUtil.UITableViewScrollTo(temobj, index) end

---@param url string?
---@param param string?
function LuaUtil.UploadUrlData(url, param) end

---@param str string?
---@return string
function LuaUtil.UrlEncode(str) end

---The boot behaviour of the start scene: registers the managers, shows the packaged background, plays the logo when the channel file asks for it, then runs the start-up sequence. Main thread.
---@class Main
---@field defaultBG Node?
---@field lauchstr string Name of the function of the module "startup" that the sequence calls last.
---@field startCamera Node?
---@field videoPlayer VideoPlayer?
---@field viodeisplay integer Logo video state: 1 = not started, 2 = playing, 3 = finished.
Main = {}

---Runs the start-up sequence again on this start screen.
function Main:ResetScene() end

---The shell's logger: three levels, each with its own switch, all off at start. Any thread.
---@class OrvLogger
---@field enableError boolean
---@field enableMsg boolean
---@field enableWarning boolean
OrvLogger = {}

---@param message any
function OrvLogger.Log(message) end

---@param message any
function OrvLogger.LogError(message) end

---@param format string
---@param args any[]
function OrvLogger.LogErrorFormat(format, args) end

---@param e Exception
function OrvLogger.LogException(e) end

---@param format string
---@param args any[]
function OrvLogger.LogFormat(format, args) end

---@param message any
function OrvLogger.LogWarning(message) end

---@param format string
---@param args any[]
function OrvLogger.LogWarningFormat(format, args) end

---Where packaged, downloaded and temporary resources live, and how paths are joined.
---@class PathUtil
---@field LoadPackPath string The application data path followed by "!assets", the form the file-based bundle loader reads.
---@field LoadResPath string
---@field WWWPackPath string The packaged-assets folder as a file:// URL for web-style fetches.
---@field WWWResPath string
---@field encryDataFolder string
---@field encryResFolder string
---@field encryTemFolder string
PathUtil = {}

---@param filePath string
---@return boolean
function PathUtil.CheckDirExists(filePath) end

---@param fullPath string
function PathUtil.CheckDirectory(fullPath) end

---@param filePath string
function PathUtil.CheckFileDirectory(filePath) end

---@param fullPath string
---@return string?
function PathUtil.GetDirectoryName(fullPath) end

---@param filePath string
---@return string
function PathUtil.GetFileName(filePath) end

---@return string
function PathUtil.GetLoadABPackPath() end

---@return string
function PathUtil.GetLoadABResPath() end

---@return string
function PathUtil.GetLoadTemPath() end

---@return string
function PathUtil.GetWWWABPackPath() end

---@return string
function PathUtil.GetWWWABResPath() end

---@return string
function PathUtil.GetWWWTemPath() end

---@param path1 string?
---@param path2 string?
---@return string?
function PathUtil.PathCombine(path1, path2) end

---@param fullPath string
function PathUtil.ReCreateDirectory(fullPath) end

---Device information for the scripts.
---@class PlatUtil
---@field DeviceModel string
---@field DeviceName string
---@field DeviceType string The device kind as its text name: Unknown, Handheld, Console or Desktop.
---@field DeviceUniqueIdentifier string
---@field OperatingSystem string
---@field SystemMemorySize integer In megabytes.
---@field iosGen integer
---@field os integer
---@field systemSize integer
PlatUtil = {}

---What a Lua test reaches of the running game through the harness: nodes by path, their texts, and the pointer and keyboard of the headless host. Exported to the test's Lua state as ScriptTestDriver. Main thread.
---@class ScriptTestDriver
ScriptTestDriver = {}

---The active node at a path from a root, or by name alone; nil when there is none.
---@param path string
---@return Node?
function ScriptTestDriver.Find(path) end

---Moves the pressed finger by screen pixels.
---@param dx number
---@param dy number
function ScriptTestDriver.MoveBy(dx, dy) end

---Puts the first finger down on the centre of the node at the path; an error when it is not there.
---@param path string
function ScriptTestDriver.Press(path) end

function ScriptTestDriver.Release() end

---The text of the label on the node at the path; "" when there is no such label.
---@param path string
---@return string
function ScriptTestDriver.TextOf(path) end

---Types text as the keyboard would, into the focused input field.
---@param text string
function ScriptTestDriver.Type(text) end

---The bridge to the platform SDK: scripts call its static functions, which call static methods of the host's bridge class; the host answers with named messages to this component's node, which become script callbacks. At most one instance, on the main camera's node; main thread only.
---@class SdkScript
---@field MainCameraTag string Tag of the node that counts as the main camera.
---@field analyticsAppId string
---@field closeAv_callback fun(p1: string)?
---@field exit_callback fun()?
---@field finishVideo_callback fun(p1: string)?
---@field getPayInfoSuccess_delegate fun()?
---@field loginsuccess_callback fun(p1: string)?
---@field logout_callback fun()?
---@field mIns SdkScript?
---@field paySuccess_delegate fun(p1: string, p2: string)?
---@field recoversuccess_callback fun(p1: string)?
---@field shareSuccess_callback fun(p1: string)?
---@field switchAccount_callback fun()?
SdkScript = {}

---Asks the host to finish; never fails towards the caller (the back key lands here).
---@param type integer
function SdkScript.ApplicationExit(type) end

---Creation hook: runs once, when the component exists on an active node.
function SdkScript:Awake() end

function SdkScript:ChangeAccount() end

---@param str string
function SdkScript.CopyString(str) end

function SdkScript:Exit() end

---@param param string
function SdkScript:FinishSuccess(param) end

function SdkScript.GameExit() end

---@return string?
function SdkScript.GetChannelId() end

---@return string
function SdkScript.GetDeviceId() end

---@return string?
function SdkScript.GetDeviceName() end

---The address-and-family form of the socket layer; on this platform every host is IPv4.
---@param mHost string
---@param mPort string
---@return string
function SdkScript.GetIPv6(mHost, mPort) end

---Puts the bridge on the main camera's node unless it already exists.
function SdkScript.InitManager() end

---@param jsonparam string
---@return string?
function SdkScript.InvokeSdkMethod(jsonparam) end

function SdkScript:LogOut() end

---@param cameraName string
function SdkScript.Login(cameraName) end

---@param param string
function SdkScript:LoginSuccess(param) end

---Signal strength: "net" or "net,wifi", each a decimal integer.
---@param code string
function SdkScript:NetWorkBack(code) end

---@param actionId string
---@param key string?
---@param obj any
function SdkScript.OnAnalyticsEvent(actionId, key, obj) end

---Ends analytics when bend; otherwise starts it with key ("" = the default id).
---@param bend boolean
---@param key string?
function SdkScript.OnAnalyticsStart(bend, key) end

---@param ioskey string
---@param androidkey string
---@param tchannelid string
function SdkScript.OnCrashReporterStart(ioskey, androidkey, tchannelid) end

---@param cameraName string
---@param type integer
function SdkScript.OnFinish(cameraName, type) end

---@param missionId string
function SdkScript.OnMissionBegin(missionId) end

---@param missionId string
function SdkScript.OnMissionCompleted(missionId) end

---@param missionId string
function SdkScript.OnMissionFailed(missionId) end

---@param cameraName string
---@param param string
function SdkScript.OnPaySuccess(cameraName, param) end

---@param cameraName string
---@param type string
---@param img string
---@param url string
---@param title string
---@param content string
function SdkScript.OpenShare(cameraName, type, img, url, title, content) end

---@param param string
function SdkScript:PayFail(param) end

---@param param string
function SdkScript:PaySuccess(param) end

---@param cameraName string
function SdkScript.Relogin(cameraName) end

---@param accountId string
function SdkScript.SetAccountID(accountId) end

---@param level integer
function SdkScript.SetAccountLevel(level) end

---@param accountName string
function SdkScript.SetAccountName(accountName) end

---@param server string
function SdkScript.SetAccountServer(server) end

---@param gender integer
function SdkScript.SetAccountSex(gender) end

---@param param string
function SdkScript:ShareSuccess(param) end

---@param cameraName string
function SdkScript:ShowUserInfo(cameraName) end

---@param cameraname string
---@param jsonparam string
function SdkScript.StartPay(cameraname, jsonparam) end

function SdkScript:SwitchAccount() end

---@param cameraName string
function SdkScript.Switchlogin(cameraName) end

---@param param string
function SdkScript:closeAv(param) end

---@param cameraName string
function SdkScript.getPayInfo(cameraName) end

---@param cameraName string
---@param path string
---@param skip integer
---@param color string
function SdkScript.openAv(cameraName, path, skip, color) end

---@param cameraname string
---@param jsonparam string
function SdkScript.sendExtraData(cameraname, jsonparam) end

---@param cameraName string
function SdkScript.swtichLogin(cameraName) end

---Numbered groups of materials, filled from group templates in bundles and given to the picture or text widgets of nodes. A material is addressed by group number and position from 1. Main thread.
---@class ShaderManager
---@field mIns ShaderManager?
ShaderManager = {}

---Appends the materials of the template's ShaderMat to group settag.
---@param settag integer
---@param abName string?
---@param prefabName string?
function ShaderManager.AddMat(settag, abName, prefabName) end

---@param settag integer
---@param setid integer
---@param tobj Node?
function ShaderManager.ChangeChildMat(settag, setid, tobj) end

---@param settag integer
---@param setid integer
---@param vobjs Node[]?
function ShaderManager.ChangeImgMat(settag, setid, vobjs) end

---@param settag integer
---@param setid integer
---@param vobjs Node[]?
function ShaderManager.ChangeTextMat(settag, setid, vobjs) end

---Removes every group; the start-up sequence calls it at each boot.
function ShaderManager:Launch() end

---Connection types; the name of each serves as the connection's name in logs.
---@enum SocConType
SocConType = {
  None = 0,
  Center = 1,
  Plat = 2,
  Room = 3,
  PCRoom = 4,
  Unknow = 5,
}

---The scripts' view of the socket subsystem: one connection, packets as a command id plus a JSON text, and the connect state. Packets arrive on the receive thread and reach the scripts in the next frame, newest first; connect states go through the main-thread queue. Every function is called on the main thread.
---@class SocketManager
---@field connectcallback fun(p1: boolean)?
---@field isConnected boolean
---@field isConnecting boolean
---@field mIns SocketManager?
---@field platins PlatSocketTemplate?
---@field receivecallback fun(p1: integer, p2: string)?
SocketManager = {}

function SocketManager.Close() end

function SocketManager.ConnectSever() end

function SocketManager.DestroyManager() end

---Destroys the template but keeps it registered: its operations do nothing until DestroyManager.
function SocketManager.DestroySelf() end

---Creates the template once; later calls, and their callbacks, are ignored until DestroyManager.
---@param socType SocConType
---@param temcallback fun(p1: integer, p2: string)?
function SocketManager.InitManager(socType, temcallback) end

---Boot hook: starts without a template.
function SocketManager:Launch() end

---@param commandId integer
function SocketManager.RegisterHeratBeat(commandId) end

function SocketManager.RemoveHeratBeat() end

---@param commandId integer
---@param json string?
function SocketManager.SendData(commandId, json) end

---@param CallbackState fun(p1: boolean)?
function SocketManager.SetConnectState(CallbackState) end

---@param address string
---@param port integer
function SocketManager.SetSeverAddress(address, port) end

---@param httpver integer
---@param zoneid integer
---@param struid string
---@param extend1 integer
---@param extend2 integer
function SocketManager.SetSocketInfo(httpver, zoneid, struid, extend1, extend2) end

---Gradient, outline and drop shadow for the text on its node, applied to the text's triangle stream each time its mesh is rebuilt: the offset copies come first in the stream so the glyphs themselves draw on top. Main thread.
---@class TextEffect
---@field enabled boolean
TextEffect = {}

---Rebuilds the text's mesh with the current style.
function TextEffect:SetDirty() end

---@param c Color
function TextEffect:SetEffectOutLineColor(c) end

---Holds a script function for the scripts' own use; the boot does not register it.
---@class ThreadManager
---@field mIns ThreadManager?
---@field threadcallback any
ThreadManager = {}

---Chainable tweens of its own node for scripts: Play opens a keyed sequence, the DO operations append to it (or run alone before any Play), the Set and On operations adjust it. Every chainable call returns the component. Main thread.
---@class TweenEx
---@field curSeq Sequence?
---@field seqDict table<integer, Sequence>
TweenEx = {}

---The anchored position of the node's UI rectangle; z is dropped.
---@param posx number
---@param posy number
---@param posz number
---@param time number
---@param b boolean
---@return TweenEx
function TweenEx:DOAnchorPos(posx, posy, posz, time, b) end

---@param a number
---@param time number
---@return TweenEx
function TweenEx:DOCanvasGroupFade(a, time) end

---Completes at once, without callbacks, every tween of the node's transform.
---@return TweenEx
function TweenEx:DOComplete() end

---@param a number
---@param time number
---@return TweenEx
function TweenEx:DOImgFade(a, time) end

---The jump is a sequence of its own: appended, then the open sequence.
---@param pos Vector3
---@param time number
---@param b boolean
---@param jumpPower number
---@param jumps integer
---@return TweenEx
function TweenEx:DOJump(pos, time, b, jumpPower, jumps) end

---@param spos Vector3
---@param time number
---@param b boolean
---@param jumpPower number
---@param jumps integer
---@return TweenEx
function TweenEx:DOLocalJump(spos, time, b, jumpPower, jumps) end

---@param posx number
---@param posy number
---@param posz number
---@param time number
---@param b boolean
---@return TweenEx
function TweenEx:DOLocalMove(posx, posy, posz, time, b) end

---@param x number
---@param time number
---@param b boolean
---@return TweenEx
function TweenEx:DOLocalMoveX(x, time, b) end

---@param y number
---@param time number
---@param b boolean
---@return TweenEx
function TweenEx:DOLocalMoveY(y, time, b) end

---@param z number
---@param time number
---@param b boolean
---@return TweenEx
function TweenEx:DOLocalMoveZ(z, time, b) end

---@param path Vector3[]
---@param time number
---@return TweenEx
function TweenEx:DOLocalPath(path, time) end

---@param posx number
---@param posy number
---@param posz number
---@param time number
---@return TweenEx
function TweenEx:DOLocalRotate(posx, posy, posz, time) end

---@param spos Vector3
---@param time number
---@param flags integer
---@param tpos Vector3
---@return TweenEx
function TweenEx:DOLookAt(spos, time, flags, tpos) end

---The alpha of colour property key of the material of the node's mesh renderer, or of the first one below it (the renderer's own copy, so that other renderers of the material keep theirs).
---@param a number
---@param time number
---@param key string
---@return TweenEx
function TweenEx:DOMeshMaterialFade(a, time, key) end

---@param posx number
---@param posy number
---@param posz number
---@param time number
---@param b boolean
---@return TweenEx
function TweenEx:DOMove(posx, posy, posz, time, b) end

---@param x number
---@param time number
---@param b boolean
---@return TweenEx
function TweenEx:DOMoveX(x, time, b) end

---@param y number
---@param time number
---@param b boolean
---@return TweenEx
function TweenEx:DOMoveY(y, time, b) end

---@param z number
---@param time number
---@param b boolean
---@return TweenEx
function TweenEx:DOMoveZ(z, time, b) end

---@param path Vector3[]
---@param time number
---@return TweenEx
function TweenEx:DOPath(path, time) end

---@param posx number
---@param posy number
---@param posz number
---@param time number
---@return TweenEx
function TweenEx:DORotate(posx, posy, posz, time) end

---@param posx number
---@param posy number
---@param posz number
---@param time number
---@return TweenEx
function TweenEx:DOScale(posx, posy, posz, time) end

---@param x number
---@param time number
---@return TweenEx
function TweenEx:DOScaleX(x, time) end

---@param y number
---@param time number
---@return TweenEx
function TweenEx:DOScaleY(y, time) end

---@param z number
---@param time number
---@return TweenEx
function TweenEx:DOScaleZ(z, time) end

---Moves the node's scroll view to a normalised position; plays on its own, outside the sequence.
---@param posx number
---@param posy number
---@param _time number
---@return TweenEx
function TweenEx:DOScrollRectMove(posx, posy, _time) end

---@param sizex number
---@param sizey number
---@param time number
---@return TweenEx
function TweenEx:DOSizeDelta(sizex, sizey, time) end

---Moves the node's slider to over; plays on its own, outside the sequence.
---@param over number
---@param time number
---@return TweenEx
function TweenEx:DOSliderMove(over, time) end

---@param a number
---@param time number
---@return TweenEx
function TweenEx:DOSprFade(a, time) end

---Types endtext into the node's label, rich text on.
---@param endtext string
---@param dur number
---@return TweenEx
function TweenEx:DOText(endtext, dur) end

---@param a number
---@param time number
---@return TweenEx
function TweenEx:DOTextFade(a, time) end

---Counts from initnum to endnum, reporting each new value; the end value is reported twice the first time it is reached.
---@param initnum integer
---@param endnum integer
---@param time number
---@param cb fun(p1: integer)?
---@return TweenEx
function TweenEx:DOToRiseNum(initnum, endnum, time, cb) end

---@param cb fun()?
---@return TweenEx
function TweenEx:OnComplete(cb) end

---@param cb fun()?
---@return TweenEx
function TweenEx:OnStepComplete(cb) end

---@param cb fun()?
---@return TweenEx
function TweenEx:OnUpdate(cb) end

---@param key integer
---@return TweenEx
function TweenEx:Play(key) end

---@param b boolean
---@return TweenEx
function TweenEx:SetAutoKill(b) end

---@param time number
---@return TweenEx
function TweenEx:SetDelay(time) end

---@param ease integer
---@return TweenEx
function TweenEx:SetEase(ease) end

---@param count integer
---@param type integer
---@return TweenEx
function TweenEx:SetLoops(count, type) end

---@return TweenEx
function TweenEx:SetRelative() end

---@param temp Sequence?
function TweenEx:SetSequence(temp) end

---@param temp Tween?
function TweenEx:SetTween(temp) end

---@param b boolean
---@return TweenEx
function TweenEx:SetUpdate(b) end

---@param dur number
---@param strength number
---@param vibrato integer
---@param randomness number
---@param fadeout boolean
---@return TweenEx
function TweenEx:ShadeRotation(dur, strength, vibrato, randomness, fadeout) end

---@param dur number
---@param strength number
---@param vibrato integer
---@param randomness number
---@param fadeout boolean
---@return TweenEx
function TweenEx:ShakePosition(dur, strength, vibrato, randomness, fadeout) end

---@param duration number
---@param posx number
---@param posy number
---@param posz number
---@return TweenEx
function TweenEx:ShakeTrans(duration, posx, posy, posz) end

---@param key integer
function TweenEx:Stop(key) end

function TweenEx:StopAll() end

---One item node of a UITableView: named access to the item's parts (two parallel lists set in the screen's data) and a per-item store for scripts. Main thread.
---@class UITableItem
---@field Length integer
---@field monos EngineObject[]?
---@field names string[]?
---@field rectTransform UIRect?
UITableItem = {}

---The part listed under n; null when the name is not listed.
---@overload fun(index: integer): EngineObject?
---@param n string?
---@return EngineObject?
function UITableItem:Get(n) end

---@param key string?
---@return any
function UITableItem:GetSaveData(key) end

---@param key string?
---@param obj any
function UITableItem:Save(key, obj) end

---A scrolling list of script rows (a Lua array of row tables) that keeps at most one page of item nodes: clones of one template item, recycled as rows leave and enter the page while something (a scroll view) moves moveContainer. Assigning a row only parks and queues an item; the queued renders are spent in late update within renderPerFrames. Operations take 0-based rows; scripts get 1-based ones. Main thread.
---@class UITableView
---@field DataInsertStr string Sources of the handlers compiled when none is set; each chunk returns the handler.
---@field DataRemoveStr string
---@field ScrollToSeconds number
---@field bottom number
---@field columns integer 0 = one horizontal row; n > 0 = n items per row of a vertical list; negative = no tracking.
---@field currFirstIndex integer
---@field data LuaTable? The rows. Setting them frees and re-parks every item but renders nothing: follow with Refresh(-1, …).
---@field direction integer
---@field emptyItem Node? Shown only while there are no rows.
---@field headIndex integer
---@field itemRect any
---@field left number
---@field maskView UIRect? The visible window; the parent's rectangle when unset.
---@field moveContainer UIRect? The rectangle that scrolls; its local position is what the view reads. Its own when unset.
---@field onDataInsert LuaFunction?
---@field onDataRemove LuaFunction?
---@field onItemDispose LuaFunction?
---@field onItemRender LuaFunction?
---@field onPreRender LuaFunction?
---@field padding Vector2 Gap between items: x between columns, y between rows.
---@field pageSize integer
---@field recordCount integer
---@field renderPerFrames number Items rendered per frame; below 1, one item every 1 / value frames. The page size once started.
---@field renderframs number
---@field right number
---@field tileItem UITableItem? The template item; the first one among the children (inactive too) when unset.
---@field tileSize Vector3 Item size override: x and y are used when above 0.
---@field top number
UITableView = {}

---The cell size from the override or the template's size delta, stretched to the container where the template stretches.
function UITableView:CalcBounds() end

---The row count from the data, and the content sized for it.
function UITableView:CalcPage() end

---Re-parks every pooled item and frees its slot.
function UITableView:Clear() end

---A copy of the item pool, in creation order.
---@return UITableItem[]
function UITableView:GetAllItem() end

---@param index integer
---@return any
function UITableView:GetDataFromIndex(index) end

---The row the pooled item shows (-1 when free); -1 for an item not in the pool.
---@param item UITableItem?
---@return integer
function UITableView:GetIndex(item) end

---Inserts item at row index (appends when outside the rows); the row it went to.
---@param item any
---@param index integer
---@return integer
function UITableView:InsertData(item, index) end

function UITableView:ItemsDispose() end

---Re-renders rows begin to end of the page; begin below 0 goes back to the top.
---@overload fun(begin: integer, end_: integer)
---@param item UITableItem?
function UITableView:Refresh(item) end

---Removes the row the pooled item shows; a negative row (free or not pooled) comes back at once.
---@param item UITableItem?
---@return integer
function UITableView:RemoveChild(item) end

---Removes row index; -1 and nothing else for a row that is not there.
---@param index integer
---@param callback LuaFunction?
---@return integer
function UITableView:RemoveDataAt(index, callback) end

---Tweens the content so that row index comes into view; tracking re-pages as it moves.
---@param index integer
function UITableView:ScrollTo(index) end

---Puts an item's centre where row index goes, in the view's own space; z stays.
---@param trans UIRect?
---@param index integer
function UITableView:SetPosition(trans, index) end

---Sizes the content rectangle for itemCount rows; an upward list grows above its top pivot.
---@param itemCount integer
function UITableView:SetRangeSymbol(itemCount) end

---The UI root: lives on the instantiated "[uiroot]" template and holds the cameras, layers and panels the scripts put their screens into. Registers itself; not a manager.
---@class WindowManager
---@field bgPanel Node?
---@field guidePanel Node?
---@field highCamera Node?
---@field highPanel Node?
---@field highUI Node?
---@field levelGuide Node?
---@field lowCamera Node?
---@field lowPanel Node?
---@field lowUI Node?
---@field mIns WindowManager?
---@field maskLayer Node?
---@field middlePanel Node?
---@field musicAudio Node?
---@field netPanel Node?
---@field retainPanel Node?
---@field rootUpdatePanel Main?
---@field rootobj Node?
---@field secret string First piece of the run-time scramble key; changing it makes every kept version file unreadable.
---@field soundAudio Node?
---@field tipPanel Node?
---@field uiRootAsset string
---@field world Node?
WindowManager = {}

---Creation hook: runs once, when the component exists on an active node.
function WindowManager:Awake() end

---Dismisses the start screen once the scripts' own update screen has taken over.
function WindowManager:CompleteUpdate() end

---Instantiates the UI root from the built-in resources unless one is alive.
function WindowManager.InitManager() end

---Moves a world position of the low UI layer into the high one; points already there stay.
---@param posx number
---@param posy number
---@return number, number
function WindowManager:LowUIToHighUIPos(posx, posy) end

---@param tautologin boolean
---@param type integer
function WindowManager:ReStartGame(tautologin, type) end

---@param root Main
function WindowManager:SetRootUpdate(root) end

-- Engine objects that scripts hold and pass back without calling into them.
---@class Asset
---@class AudioClip
---@class AudioSource
---@class Component
---@class DragOperate
---@class Encoding
---@class EngineObject
---@class Exception
---@class IEnumerator
---@class LuaEnv
---@class LuaFunction
---@class LuaTable
---@class Material
---@class Node
---@class PlatSocketTemplate
---@class Sequence
---@class Sprite
---@class TextAsset
---@class Tween
---@class UIRect
---@class VideoPlayer
