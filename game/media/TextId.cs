/*
 * Names the row numbers of the localized text table and turns item codes into the row of the
 * item's name. The numbers are positions: TextManager.Load appends one entry per table line from
 * the third line on, so inserting or removing a line shifts the text behind each later number.
 * PilotName, ShipName and EngineName share NameOf, which adds a code's offset within its kind to
 * that kind's first text number. TextManager.GetText then picks the entry from the column already
 * loaded, so one number serves both languages. Nothing here keeps state or needs an order of
 * calls.
 */
namespace Ringwing;

/// <summary>
/// Numbers of the texts in "Data/text_data" (line n + 1 of the table holds text n).
/// TextManager.GetText takes these numbers; TextUpdater.nTextNumber holds one of them.
/// </summary>
public static class TextId
{
    // 1-99: Messages and dialog texts
    public const int GameName = 1;
    public const int NoInternet = 2;
    /// <summary>
    /// Number 3 has no name here, yet its table line has to stay, even if empty: Load counts lines,
    /// so without it GetText(4) would return what is now text 5.
    /// </summary>
    public const int CloudSaved = 4;
    public const int CloudSaveFailed = 5;
    public const int CloudLoaded = 6;
    public const int CloudLoadFailed = 7;
    public const int NoSavedGame = 8;
    public const int VideoFailed = 9;
    public const int ReminderBody = 13;
    public const int NoBrowser = 16;
    public const int NoMailProgram = 17;
    public const int QuitTitle = 18;
    public const int QuitQuestion = 19;
    public const int LastSave = 31;
    public const int UnlockHighScore = 36;
    public const int UnlockTotalScore = 37;
    public const int UnlockGamePlay = 38;
    public const int NoticeTitle = 70;
    /// <summary>
    /// A row number, not a language code. Load takes 23 for Korean and would treat 80 as English,
    /// so do not pass this constant as a language.
    /// </summary>
    public const int LanguageKorean = 80;
    public const int LanguageEnglish = 81;

    // 100-199: Title screen, HUD, pause and tutorial
    public const int TapToStart = 101;
    public const int Best = 102;
    public const int Stars = 103;
    public const int LastScore = 104;
    public const int StarsEarned = 105;
    public const int Settings = 106;
    public const int Records = 107;
    public const int Pilot = 108;
    public const int Ship = 109;
    public const int Engine = 110;
    public const int GameServices = 111;
    public const int MoreGames = 112;
    public const int NewMark = 113;
    public const int Tagline = 114;
    /// <summary>
    /// Numbers 170 to 176 are listed out of numeric order. Search the whole class before giving out
    /// a new number: two constants with the same value still compile, and both would show one text.
    /// </summary>
    public const int Daily = 170;
    public const int Replay = 171;
    public const int ReplayPause = 172;
    public const int ReplayPlay = 173;
    public const int ReplaySkip = 174;
    public const int ReplayLeave = 175;
    public const int DailyCourse = 176;
    public const int HudScore = 120;
    public const int HudBest = 121;
    public const int HudStars = 122;
    public const int GameOver = 123;
    public const int NewRecord = 124;
    public const int NewBest = 125;
    public const int PromptHold = 126;
    public const int PromptRelease = 127;
    public const int Paused = 130;
    public const int Resume = 131;
    public const int BackToMenu = 132;
    public const int PauseNote = 133;
    public const int HowToPlay = 140;
    /// <summary>
    /// The tutorial texts are consecutive, so text k is 140 + k; Tutorial3 is 143. An index counted
    /// from 0 must be added to Tutorial1, because 140 itself is HowToPlay.
    /// </summary>
    public const int Tutorial1 = 141;
    public const int Tutorial2 = 142;
    public const int Tutorial3 = 143;
    public const int Tutorial4 = 144;
    public const int Tutorial5 = 145;
    public const int DontShowAgain = 146;
    public const int RingWarning = 147;
    public const int ControlsHint = 148;
    public const int ReducedMotion = 149;
    public const int KeyToStart = 150;
    public const int PadToStart = 151;
    public const int ControlsHintKeyboard = 152;
    public const int ControlsHintPad = 153;
    /// <summary>
    /// 260 to 262 lie in the 200 block by number although they are listed under the 100-199
    /// heading. Lookup uses the number alone, so the place in the list has no effect.
    /// </summary>
    public const int Music = 260;
    public const int Effects = 261;
    public const int VSync = 262;

    // 200-299: Message buttons, settings and records
    public const int Ok = 201;
    public const int No = 202;
    public const int Yes = 203;
    public const int Close = 204;
    public const int Cancel = 205;
    public const int Connecting = 206;
    public const int Sound = 210;
    public const int On = 211;
    public const int Off = 212;
    /// <summary>
    /// Inside this class the bare name Language means 213 and hides the Language type that
    /// TextManager and FontManager use; a member added here that needs the type has to qualify it.
    /// </summary>
    public const int Language = 213;
    public const int Version = 214;
    public const int CloudSave = 215;
    public const int CloudLoad = 216;
    public const int SignIn = 217;
    public const int SignOut = 218;
    public const int Support = 219;
    public const int Account = 220;
    public const int SavedGame = 221;
    public const int RecordBestScore = 230;
    public const int RecordTotalScore = 231;
    public const int RecordGamesPlayed = 232;
    public const int RecordPlayTime = 233;
    public const int RecordTotalStars = 234;
    public const int RecordCollection = 235;
    public const int UnitDay = 240;
    public const int UnitHour = 241;
    public const int UnitMinute = 242;
    public const int UnitSecond = 243;
    public const int SaveToDiskFailed = 250;
    public const int RecordsUnreadable = 251;
    public const int RecordsPartlyRecovered = 252;
    public const int WatchBest = 270;
    public const int LastRuns = 271;
    public const int TodaysDaily = 272;
    public const int NoRunsYet = 273;
    public const int Watch = 274;
    public const int RecordingUnusable = 275;
    public const int Ghost = 276;
    public const int BestRun = 277;
    public const int Name = 290;
    public const int DisplayNameTitle = 291;
    public const int NameTooShort = 292;
    public const int NameTooLong = 293;
    public const int NameBadCharacter = 294;
    public const int NameBadSpacing = 295;
    public const int NameNote = 296;

    // 300-399: Collection screens and rewards
    public const int Pilots = 300;
    public const int Ships = 301;
    public const int Engines = 302;
    public const int Buy = 303;
    public const int Select = 304;
    public const int Selected = 305;
    public const int Owned = 306;
    public const int Locked = 307;
    public const int Speed = 308;
    public const int Size = 309;
    public const int ScoreBonus = 310;
    public const int StarBonus = 311;
    public const int Collected = 312;
    public const int NotEnoughStars = 313;
    public const int NoBonus = 314;
    public const int QuestPlay = 320;
    public const int QuestHighScore = 321;
    public const int QuestTotalScore = 322;
    public const int QuestBuy = 323;
    public const int UnlockCondition = 324;
    public const int Progress = 325;
    public const int NewItem = 340;
    public const int Unlocked = 341;
    public const int LuckyChance = 342;
    public const int LuckyChanceInfo = 343;
    public const int WatchVideo = 344;
    public const int Get = 345;
    public const int NoThanks = 346;
    public const int StarCount = 347;
    public const int Reward = 348;
    public const int Purchased = 349;

    // 400-499: Game services and the sponsor clip
    public const int Leaderboards = 400;
    public const int Achievements = 401;
    public const int BoardBestScore = 402;
    public const int BoardTotalScore = 403;
    public const int BoardRuns = 404;
    /// <summary>
    /// The board texts are not one run of numbers: 402 to 404, then 416. Adding an index to
    /// BoardBestScore works for 0 to 2, but index 3 gives 405, which is AchievementUnlocked.
    /// </summary>
    public const int BoardDaily = 416;
    public const int AchievementUnlocked = 405;
    public const int AchievementLocked = 406;
    public const int Rank = 407;
    public const int PlayerLabel = 408;
    public const int You = 409;
    public const int SignInFirst = 410;
    public const int SignedInAs = 411;
    public const int SignedOut = 412;
    public const int LocalAccount = 413;
    public const int AchievementCount = 414;
    public const int SignInFailed = 415;
    /// <summary>
    /// Achievement n has its text at 420 + n, so number 7 is 427. Numbers 438 to 440 have no name
    /// yet, which leaves room up to achievement 20 before the run meets Achievement1Goal at 441.
    /// </summary>
    public const int Achievement1 = 421;
    public const int Achievement2 = 422;
    public const int Achievement3 = 423;
    public const int Achievement4 = 424;
    public const int Achievement5 = 425;
    public const int Achievement6 = 426;
    public const int Achievement7 = 427;
    public const int Achievement8 = 428;
    public const int Achievement9 = 429;
    public const int Achievement10 = 430;
    public const int Achievement11 = 431;
    public const int Achievement12 = 432;
    public const int Achievement13 = 433;
    public const int Achievement14 = 434;
    public const int Achievement15 = 435;
    public const int Achievement16 = 436;
    public const int Achievement17 = 437;
    /// <summary>
    /// A goal text is 20 above the text of the same achievement: 432 for Achievement12, 452 for
    /// Achievement12Goal. Keep that distance when adding one; an 18th would take 438 and 458.
    /// </summary>
    public const int Achievement1Goal = 441;
    public const int Achievement2Goal = 442;
    public const int Achievement3Goal = 443;
    public const int Achievement4Goal = 444;
    public const int Achievement5Goal = 445;
    public const int Achievement6Goal = 446;
    public const int Achievement7Goal = 447;
    public const int Achievement8Goal = 448;
    public const int Achievement9Goal = 449;
    public const int Achievement10Goal = 450;
    public const int Achievement11Goal = 451;
    public const int Achievement12Goal = 452;
    public const int Achievement13Goal = 453;
    public const int Achievement14Goal = 454;
    public const int Achievement15Goal = 455;
    public const int Achievement16Goal = 456;
    public const int Achievement17Goal = 457;
    public const int Sponsored = 470;
    public const int CloseIn = 471;
    public const int RewardEarned = 472;
    public const int ThanksForWatching = 473;
    public const int Loading = 474;
    public const int LeagueOffline = 490;
    public const int LeagueGlobal = 491;
    public const int LeagueRank = 492;
    public const int LeaguePlayersShare = 493;
    public const int LeagueName = 494;
    public const int LeaguePending = 495;
    /// <summary>
    /// Only 497 to 499 are left after this one, because 500 is the base from which pilot names are
    /// computed.
    /// </summary>
    public const int LeagueNoRuns = 496;

    // 500-599: Item names
    public const int PilotRookie = 500;
    /// <summary>
    /// From here on, the order follows the item codes. PilotName reads only PilotRookie and
    /// computes the rest, so code 20001 gives 501 whatever this constant says. Changing a number
    /// here does not change which text a code gets.
    /// </summary>
    public const int PilotSparrow = 501;
    public const int PilotPepper = 502;
    public const int PilotMochi = 503;
    public const int PilotLuna = 504;
    public const int PilotCometKid = 505;
    public const int PilotCaptainBear = 506;
    public const int PilotProfessorOwl = 507;
    public const int PilotDash = 508;
    public const int PilotAceFox = 509;
    public const int PilotOldHawk = 510;
    public const int PilotNova = 511;
    public const int PilotRobo7 = 512;
    public const int PilotAurora = 513;
    public const int PilotTwinStars = 514;
    public const int PilotZephyr = 515;
    public const int PilotDuchess = 516;
    public const int PilotGhost = 517;
    public const int PilotOrion = 518;
    public const int PilotStarQueen = 519;
    /// <summary>
    /// Base of the ship block, equal to 500 plus the 30 pilot slots. ShipName adds the code's
    /// offset to it, so changing it moves all ship names at once and the table lines must move
    /// along.
    /// </summary>
    public const int ShipDart = 530;
    public const int ShipSwallow = 531;
    public const int ShipKite = 532;
    public const int ShipFirefly = 533;
    public const int ShipBubble = 534;
    public const int ShipPebble = 535;
    public const int ShipHornet = 536;
    public const int ShipArrow = 537;
    public const int ShipLantern = 538;
    public const int ShipDolphin = 539;
    public const int ShipThunder = 540;
    public const int ShipPelican = 541;
    public const int ShipManta = 542;
    public const int ShipMeteor = 543;
    public const int ShipVortex = 544;
    public const int ShipBlueJay = 545;
    public const int ShipCrescent = 546;
    public const int ShipNebula = 547;
    public const int ShipWhale = 548;
    public const int ShipFalcon = 549;
    public const int ShipPhoenix = 550;
    public const int ShipQuasar = 551;
    public const int ShipTitan = 552;
    public const int ShipHalo = 553;
    public const int ShipStingray = 554;
    public const int ShipPulsar = 555;
    public const int ShipEclipse = 556;
    public const int ShipGalaxyCrown = 557;
    public const int ShipSupernova = 558;
    /// <summary>
    /// Reached by code 30029. Codes 30030 to 30039 are still within the 40 slots, so ShipName
    /// returns 560 to 569 for them, not 0. What they show depends on the table; GetText gives empty
    /// text for a number past its end.
    /// </summary>
    public const int ShipDragonfly = 559;
    /// <summary>
    /// Base of the engine block, 530 plus the 40 ship slots. Code 40000 lands here and code 40004
    /// on 574, EngineIonDrive.
    /// </summary>
    public const int EngineBasicThruster = 570;
    public const int EngineTwinJet = 571;
    public const int EngineSpark = 572;
    public const int EngineBreeze = 573;
    public const int EngineIonDrive = 574;
    public const int EngineSolarSail = 575;
    public const int EngineTurbo = 576;
    public const int EngineGravityCoil = 577;
    public const int EngineAfterburner = 578;
    public const int EngineCometTail = 579;
    public const int EnginePlasmaCore = 580;
    public const int EngineFusionHeart = 581;
    public const int EngineStarForge = 582;
    public const int EngineAntimatter = 583;
    public const int EngineWarpDrive = 584;

    // Item names: one block per kind, indexed by the code's offset from the kind's first code.
    const int PILOT_FIRST_CODE = 20000;
    /// <summary>
    /// The first codes lie 10000 apart, far more than any slot count, so a code fits one kind at
    /// most. Ship code 30003 given to PilotName has offset 10003, not below 30, and yields 0.
    /// </summary>
    const int SHIP_FIRST_CODE = 30000;
    const int ENGINE_FIRST_CODE = 40000;
    /// <summary>
    /// Slots count reserved numbers, not existing items: 30, 40 and 30 fill 500-529, 530-569 and
    /// 570-599 exactly. Raising one alone makes its block overlap what follows; with 31 pilot
    /// slots, code 20030 would return 530, ShipDart.
    /// </summary>
    const int PILOT_NAME_SLOTS = 30;
    const int SHIP_NAME_SLOTS = 40;
    const int ENGINE_NAME_SLOTS = 30;

    /// <summary>Text number of a pilot's name; 0 (the empty text) for a code outside the pilot name block.</summary>
    public static int PilotName(int code) => NameOf(code, PILOT_FIRST_CODE, PILOT_NAME_SLOTS, PilotRookie);

    /// <summary>Text number of a ship's name; 0 (the empty text) for a code outside the ship name block.</summary>
    public static int ShipName(int code) => NameOf(code, SHIP_FIRST_CODE, SHIP_NAME_SLOTS, ShipDart);

    /// <summary>Text number of an engine's name; 0 (the empty text) for a code outside the engine name block.</summary>
    public static int EngineName(int code) => NameOf(code, ENGINE_FIRST_CODE, ENGINE_NAME_SLOTS, EngineBasicThruster);

    /// <summary>
    /// Accepts offsets 0 to slots - 1. ShipName(30007) has offset 7 and gives 530 + 7 = 537,
    /// ShipArrow; 30040 has offset 40 and gives 0. GetText(0) returns an empty string, whereas a
    /// TextUpdater whose nTextNumber is 0 leaves its element's text as it is.
    /// </summary>
    static int NameOf(int code, int firstCode, int slots, int firstText)
    {
        // Subtracts as long because int.MinValue less a first code does not fit an int. The offset
        // then stays negative and fails the first test below.
        long offset = (long)code - firstCode;
        // Both bounds matter: code 19999 has offset -1 and would otherwise become 499. The cast
        // loses nothing, since offset is below slots by then.
        return offset >= 0 && offset < slots ? firstText + (int)offset : 0;
    }
}
