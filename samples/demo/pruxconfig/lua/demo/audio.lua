-- Sound and music: a looping music piece from a bundle, faded in by the framework after a
-- one-second wait, and a click every two seconds. Both are tones the demo's content generates.
local demo = { name = "audio" }

local MUSIC = "audio/demomusic.bundle"
local CLICK = "audio/democlick.bundle"
local CLICK_EVERY = 2

local nextClick = 0
local clicks = 0

ZTAudioManager = ZTAudioManager or {}

-- The framework reports here the natural end of sounds that asked for it (characters' sounds).
function ZTAudioManager.onSoundFinishCallback(id)
    print("audio: sound finished", id)
end

function demo.init(info)
    CS_SetMusicVolume(0.6)
    demo.music = CS_PlayMusic(MUSIC)
    print("audio: music", MUSIC, "id", demo.music, "music on", CS_GetMusicOn(), "sound on", CS_GetSoundOn())
end

function demo.update(time)
    if time < nextClick then return end
    nextClick = time + CLICK_EVERY
    clicks = clicks + 1
    local id = CS_PlaySound(CLICK, false)
    if clicks <= 3 then print("audio: click", clicks, "id", id, CS_GetSoundName(id)) end
end

function demo.quit(time)
    print("audio: stopping the music after", clicks, "clicks")
    CS_StopSound(demo.music)
end

return demo
