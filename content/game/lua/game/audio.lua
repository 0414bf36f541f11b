-- The demo's audio manager: the table luaMain.getAudioManager() hands the shell. The shell calls
-- audio:playSound("button", false) for every click of a button bound through CUIBase; the game calls it for
-- its own moments (a purchase, a chat line) and audio.music(name) for the screen's music, which crossfades.
-- Levels are percentages kept in the stored preferences, so they survive a restart.
local audio = {}

-- Sound names the game plays, and the files of content/game/sound they come from.
local EFFECTS = { button = "click", buy = "buy", chat = "chat" }
local TRACKS = { login = "login", lobby = "lobby" }

-- Seconds one track takes to hand over to the next.
local CROSSFADE = 1.5

-- How many plays of one effect may sound at once; a burst of taps beyond it is dropped unless forced.
local VOICES = 4

local PREFS = { master = "sound.master", music = "sound.music", effects = "sound.effects", silenced = "sound.silenced" }
local DEFAULTS = { master = 100, music = 60, effects = 100 }

local clips = {}
local tracks = {}
local missing = {}
local current

local function load(kind, name, file, make)
    local ok, result = pcall(make, CGameUtil.DataPath .. "sound/" .. file .. ".wav")
    if ok then
        return result
    end
    if not missing[name] then
        missing[name] = true
        print("no " .. kind .. " '" .. name .. "': " .. tostring(result))
    end
    return nil
end

local function clip(name)
    local c = clips[name]
    if c == nil and EFFECTS[name] then
        c = load("sound", name, EFFECTS[name], SoundClip.FromFile)
        if c then
            c.voices = VOICES
            clips[name] = c
        end
    end
    return c
end

local function track(name)
    local t = tracks[name]
    if t == nil and TRACKS[name] then
        t = load("music", name, TRACKS[name], MusicTrack.FromFile)
        tracks[name] = t
    end
    return t
end

local function apply()
    SoundOutput.masterLevel = audio.level("master") / 100
    SoundOutput.musicLevel = audio.level("music") / 100
    SoundOutput.effectLevel = audio.level("effects") / 100
    SoundOutput.silenced = Preferences.Get(PREFS.silenced, 0) == 1
end

-- Reads the stored levels; the effects load at their first play, the music at its screen. A Lua host
-- restarted in the same run (a live reload) first silences what the scripts before it left playing.
function audio.init()
    SoundOutput.StopAll()
    current = nil
    apply()
end

-- The shell's contract: playSound(name, force) as a method of this table. force cuts the oldest play of the
-- sound when all its voices sound; otherwise such a play is dropped.
function audio:playSound(name, force)
    local c = clip(name)
    if c then
        c:Play(1, force == true)
    end
end

-- The screen's music: the one playing fades out while this one fades in; nil fades the music out.
function audio.music(name)
    local next = name and track(name)
    if next == current then
        return
    end
    if current and next then
        current:CrossfadeTo(next, CROSSFADE)
    elseif current then
        current:Stop(CROSSFADE)
    elseif next then
        next:Play(CROSSFADE)
    end
    current = next
end

-- A level in percent: "master", "music" or "effects".
function audio.level(kind)
    return Preferences.Get(PREFS[kind], DEFAULTS[kind])
end

function audio.setLevel(kind, percent)
    assert(DEFAULTS[kind], "no sound level named " .. tostring(kind))
    Preferences.Set(PREFS[kind], math.max(0, math.min(100, math.floor(percent + 0.5))))
    apply()
end

function audio.silenced()
    return SoundOutput.silenced
end

function audio.setSilenced(silenced)
    Preferences.Set(PREFS.silenced, silenced and 1 or 0)
    apply()
end

return audio
