-- Characters: a small battle on the battle map (battle.lua starts and stops it). The hero stands in its limit area in the middle of the screen and is
-- steered by dragging the mouse (the framework moves it by the drag within the area), attacking all
-- the while with a spinning sword. Slimes and bats come in from the right along curved paths; the
-- framework tests them against the hero's hit circle and reports the hits through
-- GameFrame.sendCollisionInfo, which hurts them (each hit flashes white); the second hit kills one,
-- and the scripts keep the score in the log. Models, rigs and the sword are made from shapes by the
-- content generator.
local demo = { name = "characters" }

local HERO = 1
local HERO_MODEL, SWORD = "character/hero.bundle", "weapon/sword.bundle"
local KINDS = {
    { model = "character/slime.bundle", range = 0.45, offset = 0.3, half = 0.45, height = 0.7 },
    { model = "character/bat.bundle", range = 0.5, offset = 0.5, half = 0.5, height = 0.9 },
}
local SPAWN_EVERY, PATH_TIME, HP, HIT, HIT_COOLDOWN = 1.6, 7, 60, 30, 0.4

local hero
local monsters = {}   -- id -> { character, hp, until, nextHit }
local nextId, nextSpawn = 200, 1
local score, hits = 0, 0
local fighting = false

DemoCharacters = {}

CharacterManager = CharacterManager or {}
CharacterHandler = CharacterHandler or {}
GameFrame = GameFrame or {}
GameManager = GameManager or {}

function CharacterManager.postProcessHurtEvent(id, value, hp, barIndex, attacker)
    print(string.format("characters: %d hurt by %d for %d, %d left", id, attacker, value, hp))
end

function CharacterManager.destroyCharacter(id)
    CS_RemoveCharacter(id)
    monsters[id] = nil
end

function CharacterHandler.onCharacterMoveEnd(characterType, id) end

function GameManager.onJoystick() end

-- "id:hitX:hitY:monsterX:monsterY" for each hit, joined by "&".
function GameFrame.sendCollisionInfo(text)
    if text == "" then return end
    local now = CS_GetTime()
    for entry in string.gmatch(text, "[^&]+") do
        local id, hx, hy = string.match(entry, "^(%d+):([^:]+):([^:]+):")
        local m = monsters[tonumber(id)]
        if m and m.hp > 0 and now >= m.nextHit then
            m.nextHit = now + HIT_COOLDOWN
            m.hp = math.max(0, m.hp - HIT)
            hits = hits + 1
            m.character:PushHurtEvent(HERO, tonumber(id), HIT, 1, m.hp, 0, 0, tonumber(hx), tonumber(hy), true, 1001, 0, false)
            if DemoEffects then DemoEffects.onHit(hero, m.character, tonumber(id), m.hp) end
            if m.hp == 0 then
                m.character:PushDeadEvent(HERO)
                score = score + 1
                print(string.format("characters: score %d (monster %s down, %d hits)", score, id, hits))
            end
            if DemoBattle then DemoBattle.onScore(score, hits) end
        end
    end
end

local function addMonster(now)
    local kind = KINDS[nextId % #KINDS + 1]
    local id = nextId
    nextId = nextId + 1
    local m = CS_AddCharacter(id, 2)
    m:SetModelFile(kind.model)
    m:SetRange(kind.range)
    m:SetOffsetHeight(kind.offset)
    -- A polygon hit shape (shape 1), its box around the model's feet, and a path clock started now.
    m:RefreshMonsterParams(1, 1, now + 0.001, 0, 0, 0, false, 0, 0, 0, kind.height + 0.3, "", false)
    m:AddVertex(0, -kind.half, 0)
    m:AddVertex(1, kind.half, 0)
    m:AddVertex(2, kind.half, kind.height)
    m:AddVertex(3, -kind.half, kind.height)
    -- In from the right, a curve through the hero's area, out on the left.
    local y0, y1 = math.random() * 3 - 1.5, math.random() * 3 - 1.5
    m:AddPoints(9.5, y0, 4, y0 + 3, -4, y1 - 3, -9.5, y1, PATH_TIME)
    monsters[id] = { character = m, hp = HP, ["until"] = now + PATH_TIME, nextHit = 0 }
end

-- The hero in the middle, the monsters from the next moment on.
function DemoCharacters.start(now)
    if fighting then return end
    fighting = true
    score, hits, nextSpawn = 0, 0, now + 1
    demo.attacking = false
    hero = CS_AddCharacter(HERO, 0)
    hero:SetModelFile(HERO_MODEL)
    hero:SetWeaponFile(SWORD, "")
    hero:SetOffsetHeight(0.75)
    hero:SetRange(0.9)
    hero:SetRotateSpeed(-300)
    hero:SetPosImmediately(0, 0.5)
    hero:SetCharacterLayer(25)
    hero:SetJoystickActive(true)
    CS_SetCanMoveByJoystick(true)
    CS_SetCollisionOn(true)
    CS_SetCollisionInterval(0.2, true, 3)
    print("characters: the hero is steered by dragging the mouse; monsters come along curved paths")
end

-- Every character goes: they outlive a scene change.
function DemoCharacters.stop()
    if not fighting then return end
    fighting = false
    hero:SetAttack(false)
    for id in pairs(monsters) do CS_RemoveCharacter(id) end
    monsters = {}
    CS_RemoveCharacter(HERO)
    hero = nil
    CS_SetCollisionOn(false)
    CS_SetCanMoveByJoystick(false)
    if DemoEffects then DemoEffects.reset() end
    print(string.format("characters: the fight ends with score %d after %d hits", score, hits))
end

function demo.update(time)
    if not fighting then return end
    if hero and hero:IsLoaded() and not demo.attacking then
        demo.attacking = true
        hero:SetAttack(true)
    end
    if time >= nextSpawn then
        nextSpawn = time + SPAWN_EVERY
        addMonster(time)
    end
    for id, m in pairs(monsters) do
        if m.hp > 0 and time > m["until"] then
            CS_RemoveCharacter(id)
            monsters[id] = nil
        end
    end
end

function demo.quit(time)
    print(string.format("characters: final score %d after %d hits", score, hits))
end

return demo
