-- Characters: the hero walks to and fro on the right of the screen with a spinning sword,
-- hits the slime in front of it (each hit flashes it white and is reported back through
-- CharacterManager.postProcessHurtEvent), and the slime dies after three hits, fades, is
-- removed and comes back. A bat flies a curved path overhead. Models, rigs and the sword are
-- made from shapes by the content generator.
local demo = { name = "characters" }

local HERO, SLIME, BAT = 1, 101, 102
local HERO_MODEL, SLIME_MODEL, BAT_MODEL = "character/hero.bundle", "character/slime.bundle", "character/bat.bundle"
local SWORD = "weapon/sword.bundle"
local HIT_EVERY, SLIME_HP, HIT = 1.2, 90, 30

local hero, slime, bat
local slimeHp = SLIME_HP
local nextHit, nextSpawn = 3, nil
local walkingRight = true

CharacterManager = CharacterManager or {}
CharacterHandler = CharacterHandler or {}

function CharacterManager.postProcessHurtEvent(id, value, hp, barIndex, attacker)
    print(string.format("characters: %d hurt by %d for %d, %d left", id, attacker, value, hp))
end

function CharacterManager.destroyCharacter(id)
    print("characters: remove", id)
    CS_RemoveCharacter(id)
    if id == SLIME then slime = nil nextSpawn = CS_GetTimeTime() + 2 end
end

-- The hero walks between two points; each arrival turns it round.
function CharacterHandler.onCharacterMoveEnd(characterType, id)
    if id ~= HERO or not hero then return end
    walkingRight = not walkingRight
    hero:PushNormalMoveEvent(walkingRight and 5.0 or 2.0, -1.2, 1.6, 1)
end

local function addSlime()
    slime = CS_AddCharacter(SLIME, 2)
    slime:SetModelFile(SLIME_MODEL)
    slime:SetRange(0.45)
    slime:SetOffsetHeight(0.3)
    slime:SetPosImmediately(6.7, -1.3)
    slime:PushNormalMoveEvent(6.6, -1.3, 1, 1)   -- a monster's move arrives at once: it faces left, towards the hero
    slimeHp = SLIME_HP
end

local function addBat()
    bat = CS_AddCharacter(BAT, 2)
    bat:SetModelFile(BAT_MODEL)
    -- Two curved segments of 4 s each, then it rests at the end; the path clock starts now.
    bat:RefreshMonsterParams(1, 0, CS_GetTime() + 0.001, 0, 0, 0, false, 0, 0, 0, 1.5, "", false)
    bat:AddPoints(8.5, 1.0, 6, 3.0, 3.5, 0.0, 2.0, 1.8, 4)
    bat:AddPoints(2.0, 1.8, 4, 3.2, 7, 3.0, 8.2, 1.6, 4)
end

function demo.init(info)
    hero = CS_AddCharacter(HERO, 0)
    hero:SetModelFile(HERO_MODEL)
    hero:SetWeaponFile(SWORD, "")
    hero:SetOffsetHeight(0.75)
    hero:SetRotateSpeed(-150)
    hero:SetMoveSpeed(1.6)
    hero:SetPosImmediately(2.0, -1.2)
    hero:SetCharacterLayer(25)
    hero:PushNormalMoveEvent(5.0, -1.2, 1.6, 1)
    addSlime()
    addBat()
    print("characters: added hero, slime and bat")
end

function demo.update(time)
    if nextSpawn and time >= nextSpawn then
        nextSpawn = nil
        addSlime()
    end
    if not slime or slimeHp == 0 or time < nextHit or not slime:IsLoaded() then return end
    nextHit = time + HIT_EVERY
    slimeHp = math.max(0, slimeHp - HIT)
    -- attacker, target, value, type (reported), hit points left, move x, y, hit x, y, show, effect, bar, force
    slime:PushHurtEvent(HERO, SLIME, HIT, 1, slimeHp, 0, 0, 6.6, -1, true, 1001, 0, false)
    if DemoEffects then DemoEffects.onHit(hero, slime, SLIME, slimeHp) end
    if slimeHp == 0 then slime:PushDeadEvent(HERO) end
end

function demo.quit(time)
    print("characters: the slime took", SLIME_HP - slimeHp, "damage in its last life")
end

return demo
