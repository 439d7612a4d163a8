using System.Globalization;

namespace Soakworks.Game.Saves;

/// <summary>
/// Every key the game stores, in one place, so owners and tests agree on the spelling. <see cref="Map"/> keys go
/// through <see cref="SceneData"/> (stored behind the map id and "/"); <see cref="Global"/> keys go to
/// <see cref="SceneData.Store"/> directly and are shared by both maps.
/// </summary>
public static class SaveKeys
{
    /// <summary>Per-map keys (SceneData adds the prefix).</summary>
    public static class Map
    {
        /// <summary>Integer money balance. Absent: 80 on "Scene1", 2000 on any other map (wallet).</summary>
        public const string moneyCount = "moneyCount";

        /// <summary>Staff record of the player: speedLevel, carryLevel, collectLevel; absent members read as 1.</summary>
        public const string Player = "Player";

        /// <summary>Staff record shared by all waiters, the same shape as <see cref="Player"/>.</summary>
        public const string Waiter = "Waiter";

        /// <summary>JSON object: waiter number as text → hired.</summary>
        public const string waiterHireState = "waiterHireState";

        /// <summary>The text "Novice", written when the tutorial ends; absent: the tutorial runs.</summary>
        public const string Novice = "Novice";

        /// <summary>Tutorial step and sub-step (integers, 0 when absent).</summary>
        public const string stepNum = "stepNum";
        public const string childNum = "childNum";

        /// <summary>Date-time text: when the day's tasks were made; absent reads as the smallest date-time.</summary>
        public const string taskTime = "taskTime";

        /// <summary>JSON array of three tasks: taskType, curCount, requestCount, isAcquired.</summary>
        public const string taskDataList = "taskDataList";

        /// <summary>Suffix of the main-quest key, which repeats the map id: see <see cref="QuestAcquireStateList"/>.</summary>
        public const string questAcquireStateList = "questAcquireStateList";

        /// <summary>
        /// The main-quest claimed flags (JSON array of booleans). The key itself starts with the map id, so with the
        /// prefix it is stored as e.g. Scene1/Scene1questAcquireStateList.
        /// </summary>
        public static string QuestAcquireStateList(string sceneID) => sceneID + questAcquireStateList;

        /// <summary>A facility's record: the FacilityType member name and its number, e.g. Spa3.</summary>
        public static string Facility<TKind>(TKind facilityType, int facilityNum) where TKind : struct, Enum =>
            Numbered(facilityType, facilityNum);

        /// <summary>An area's record: the AreaType member name and its number, e.g. Floor2.</summary>
        public static string Area<TKind>(TKind areaType, int areaNum) where TKind : struct, Enum =>
            Numbered(areaType, areaNum);

        private static string Numbered<TKind>(TKind kind, int num) where TKind : struct, Enum =>
            kind.ToString() + num.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Keys shared by both maps (no prefix).</summary>
    public static class Global
    {
        /// <summary>Text: the map to load, "Scene1" or "Scene2"; absent: "Scene1".</summary>
        public const string mapName = "mapName";

        /// <summary>Text: the chosen Language member name; absent: the device language decides.</summary>
        public const string Language = "Language";

        /// <summary>Integers 1 (on) or 0; absent: 1.</summary>
        public const string isMusicOn = "isMusicOn";
        public const string isSoundOn = "isSoundOn";
        public const string isVibrationOn = "isVibrationOn";

        /// <summary>Integer 1: the player asked for less motion; absent or 0: the usual animations.</summary>
        public const string isReduceMotion = "isReduceMotion";

        /// <summary>Integer 1: floor rings and price labels in their high-contrast look; absent, 0 or not a number: the usual look.</summary>
        public const string isHighContrast = "isHighContrast";

        /// <summary>Float 0.8–1.5 in steps of 0.1: how large the screen UI is drawn; absent: 1.</summary>
        public const string uiScale = "uiScale";

        /// <summary>The text "SignIn": the sign-in record exists.</summary>
        public const string SignIn = "SignIn";

        /// <summary>JSON sign-in record.</summary>
        public const string signInData = "signInData";

        /// <summary>The text "Skin": the skin record exists.</summary>
        public const string Skin = "Skin";

        /// <summary>JSON skin record.</summary>
        public const string skinData = "skinData";

        /// <summary>JSON array of earned advertisement rewards not yet handed to their map:
        /// <c>{"scene", "type", "selection"}</c>; absent or empty: none.</summary>
        public const string adPendingGrants = "adPendingGrants";
    }
}
