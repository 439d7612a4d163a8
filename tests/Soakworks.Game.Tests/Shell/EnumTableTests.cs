/*
 * Pins the names and numbers of the game's enums, then the save keys built from them. The main
 * test reads a table holding each enum's member names in value order and compares it with the enum
 * by reflection. A second test fixes a few Language numbers by hand, and a third builds keys under
 * a Swedish culture.
 */
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Shell;

public sealed class EnumTableTests
{
    // Every member in value order: saves, keys and data paths depend on both the numbers and the names.
    public static TheoryData<Type, string> Enums => new()
    {
        { typeof(FacilityType), "FootBathBucket Spa DrinkTable ShowerRoom MassageRoom KaraokeMachine PrivateCinema ArcadeMachine Buffet Sauna" },
        { typeof(AreaState), "Lock Unlock Wait" },
        { typeof(AreaUnlockType), "NeedBuild DefaultBuild Fixed" },
        { typeof(AreaType), "Floor FacilityArea" },
        { typeof(CharacterType), "Player Customer Waiter" },
        { typeof(CharacterState), "Idle Move GetStuff UnlockArea UnlockFacility Hire Use Prop FacilityEvent" },
        { typeof(Gender), "None Male Female" },
        { typeof(UIPanel), "Main Focus Setting SignIn Task MainQuest Gashapon StaffUpgrade MainQuests Investor Novice Skin SceneEvent Map" },
        { typeof(StaffUpgradeType), "PlayerSpeed PlayerCarry PlayerCollect WaiterSpeed WaiterCarry WaiterCollect" },
        { typeof(RewardType), "Money Skin" },
        { typeof(RewardADType), "Replenish SkipTask GashaponRedraw DiscountUpgrade Prop Investor UnlockSkin" },
        { typeof(SceneEventType), "FindItem FindCustomer BarSoberUp ShowerRoomRepair PrivateCinemaRepair" },
        { typeof(QuestsType), "FootBathBucket BathingArea ShowerRoomMale ShowerRoomFemale Hire BarArea KaraokeMachine MassageArea MassageRoomMale MassageRoomFemale SaunaArea ArcadeArea ArcadeMachine CinemaArea PrivateCinema BuffetArea" },
        { typeof(PropType), "FourleafClover RunningShoes VacuumCleaner DiscountCoupon CannedSpinach Safe" },
        { typeof(SignInState), "SignedIn SignIn Wait Replenish" },
        { typeof(SkinID), "Default Bunny StrawHat Boxer Cowboy Christmas Doctor Wizard King Demon Angel" },
        { typeof(SkinUnlockType), "AD Buy Gashapon" },
        { typeof(TaskType), "Money Video Customer Prop Gashapon" },
        { typeof(TipType), "NoEnoughMoney SignedIn HirePrevious NoYet PreviousQuests LoadingAD Owned WaitUpdate" },
        { typeof(DownType), "Down Up Move" },
        { typeof(Language), "Afrikaans Albanian Arabic Armenian Azerbaijani Basque Belarusian Bengali Bhutanese Bosnian Bulgarian Burmese Cambodian Catalan ChineseSimplified ChineseTraditional Croatian Czech Danish Dutch English Esperanto Estonian Faroese Filipino Finnish French Georgian German Greek Hausa Hebrew Hindi Hungarian Icelandic Indonesian Irish Italian Japanese Javanese Kazakh Kenyan Kinyarwanda Korean Kyrgyz Laotian Latin Latvian Lithuanian Luxembourgish Macedonian Malagasy Malay Maltese Mongolian Nepali Norwegian Persian Polish Portuguese Punjabi Romanian Russian Samoan Serbian Slovak Slovenian Somali Spanish Swahili Swedish Tajik Telugu Thai Tibetan Turkish Turkmen Ukrainian Uzbek Vietnamese" },
    };

    /// <summary>
    /// A name's position in the list is its required value. Putting a new member before
    /// FacilityArea in AreaType, for example, would move FacilityArea from 1 to 2 and fail, whereas
    /// adding one at the end needs only a new name at the end of the list.
    /// </summary>
    [Theory]
    [MemberData(nameof(Enums))]
    public void Members_HaveTheirNamesAndValuesInOrder_AsThirtyTwoBitIntegers(Type type, string members)
    {
        var expected = members.Split(' ');
        // The cast from object to int below unboxes the value, which works only when the enum's
        // underlying type is int.
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(type));
        var values = Enum.GetValues(type);
        // The loop visits only the listed names, so this count is what catches an extra member.
        // GetValues also returns duplicates, so a second name for an existing number raises the
        // count too.
        Assert.Equal(expected.Length, values.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // Parse throws when a listed name is missing or spelled differently, so a rename fails
            // here.
            var value = Enum.Parse(type, expected[i]);
            Assert.Equal(i, (int)value);
            // Looks up the other way, from number to name, as code that holds only a stored number
            // would.
            Assert.Equal(expected[i], Enum.GetName(type, i));
        }
    }

    /// <summary>
    /// These numbers are written out separately from the name list. If a language were inserted
    /// into both the enum and the list, the table test would still pass, but the anchors after it
    /// would be off by one. Vietnamese at 79 closes a list of 80.
    /// </summary>
    [Theory]
    [InlineData(Language.ChineseSimplified, 14)]
    [InlineData(Language.ChineseTraditional, 15)]
    [InlineData(Language.English, 20)]
    [InlineData(Language.Vietnamese, 79)]
    public void Language_AnchorsSitAtTheirValues(Language language, int value) => Assert.Equal(value, (int)language);

    // Record keys are the member name and the number in invariant digits, whatever the player's culture (a
    // Swedish minus sign would name another record).
    [Theory]
    [InlineData(FacilityType.Spa, 3, "Spa3")]
    [InlineData(FacilityType.FootBathBucket, 12, "FootBathBucket12")]
    [InlineData(FacilityType.Sauna, -1, "Sauna-1")]
    public void SaveKeysUseMemberNames(FacilityType kind, int number, string key)
    {
        // The culture is restored in finally so that a failed assertion cannot leave Swedish
        // formatting for later code on this thread. The row with -1 is the one that exposes
        // culture-dependent formatting, as the positive numbers use the same digits either way.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
            Assert.Equal(key, Soakworks.Game.Saves.SaveKeys.Map.Facility(kind, number));
            // Area keys follow the same pattern, so the expected text is made by swapping the
            // kind's name: "Spa3" becomes "Floor3".
            Assert.Equal(key.Replace(kind.ToString(), "Floor", StringComparison.Ordinal), Soakworks.Game.Saves.SaveKeys.Map.Area(AreaType.Floor, number));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }
}
