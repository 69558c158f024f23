namespace Brassmoor.Progression;

/// <summary>The sheriff's office: daily bounties and long-running quests.</summary>
public sealed class UI_Sheriff : Singleton<UI_Sheriff>
{
    /// <summary>An offered or accepted bounty; the fight manager holds and saves the accepted ones.</summary>
    public sealed class BountySettings
    {
        /// <summary>The bandit to be fought.</summary>
        public AI_Character.CharacterInfoSetup NPCSetup { get; set; } = new();

        /// <summary>The bandit's picture on the sheriff's board and on the campaign map.</summary>
        public int BanditSpriteIndex { get; set; }

        /// <summary>Campaign zone of the bounty fight, from 0.</summary>
        public int ZoneIndex { get; set; }

        /// <summary>Fight within that zone, 0 to 4.</summary>
        public int FightIndex { get; set; }

        /// <summary>{"NPCSetup":{…},"BanditSpriteIndex":…,"ZoneIndex":…,"FightIndex":…}, in this order.</summary>
        public string ToJson() => GangJson.Write(w =>
        {
            w.WritePropertyName(nameof(NPCSetup));
            using (var doc = System.Text.Json.JsonDocument.Parse((NPCSetup ?? new()).ToJson())) doc.RootElement.WriteTo(w);
            w.WriteNumber(nameof(BanditSpriteIndex), BanditSpriteIndex);
            w.WriteNumber(nameof(ZoneIndex), ZoneIndex);
            w.WriteNumber(nameof(FightIndex), FightIndex);
        });

        /// <summary>
        /// Reads a saved bounty; missing keys read as empty or 0. Null when the text is not a JSON object. The
        /// bandit keeps a bandit's levels: the sheriff trains it beyond what any purse could pay for a cowboy.
        /// </summary>
        public static BountySettings? FromJson(string? text)
        {
            if (!GangJson.TryRead(text, out var doc)) return null;
            using (doc)
            {
                var o = doc!.RootElement;
                var npc = o.TryGetProperty(nameof(NPCSetup), out var n) && n.ValueKind == System.Text.Json.JsonValueKind.Object
                    ? AI_Character.CharacterInfoSetup.FromJson(n.GetRawText(), Manager_Fight.BountyBanditLevelRange)
                    : null;
                return new BountySettings
                {
                    NPCSetup = npc ?? new AI_Character.CharacterInfoSetup(),
                    BanditSpriteIndex = GangJson.Int(o, nameof(BanditSpriteIndex)),
                    ZoneIndex = GangJson.Int(o, nameof(ZoneIndex)),
                    FightIndex = GangJson.Int(o, nameof(FightIndex)),
                };
            }
        }
    }
}
