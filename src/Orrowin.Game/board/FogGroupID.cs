/*
 * Names the fog group held by each position of the board's grid and sorts groups into kinds. The
 * kinds are told apart purely by where a member stands in the enum, so declaration order carries
 * meaning as well as the names. FogMap asks the range tests first when it picks a goal type, and
 * only groups outside both ranges go to the level's own fog goals. Unlocked groups saved as text
 * come back through the parser before their areas are cleared.
 */
namespace Orrowin.board;

/// <summary>
/// The fog areas of a board, values 0 to 659 in declaration order. Saves and cell records store groups by
/// member name, so the names are part of the save format. <c>Key_A</c> to <c>Key_Z</c> are the cloud
/// dungeons; <c>WorkFog_1</c> to <c>WorkFog_110</c> the work fogs; <c>A298</c> never shows its indicator.
/// </summary>
public enum FogGroupID
{
    /// <summary>
    /// NONE must stay first: as value 0 it is what a new grid column holds by default, and the fog
    /// map reads it as a clear position that gets no piece and no area.
    /// </summary>
    NONE, A, B, C, D, E, F, G, H, I,
    J, K, L, M, N, O, P, Q, R, S,
    T, U, V, W, X, Y, Z, A2, B2, C2,
    D2, E2, F2, G2, H2, I2, J2, K2, L2, M2,
    N2, O2, P2, Q2, R2, S2, T2, U2, V2, W2,
    X2, Y2, Z2, A3, B3, C3, D3, E3, F3, G3,
    H3, I3, J3, K3, L3, M3, N3, O3, P3, Q3,
    R3, S3, T3, U3, V3, W3, X3, Y3, Z3, A100,
    A101, A102, A103, A104, A105, A106, A107, A108, A109, A110,
    A111, A112, A113, A114, A115, A116, A117, A118, A119, A120,
    A121, A122, A123, A124, A125, A126, A127, A128, A129, A130,
    A131, A132, A133, A134, A135, A136, A137, A138, A139, A140,
    A141, A142, A143, A144, A145, A146, A147, A148, A149, A150,
    A151, A152, A153, A154, A155, A156, A157, A158, A159, A160,
    A161, A162, A163, A164, A165, A166, A167, A168, A169, A170,
    A171, A172, A173, A174, A175, A176, A177, A178, A179, A180,
    A181, A182, A183, A184, A185, A186, A187, A188, A189, A190,
    A191, A192, A193, A194, A195, A196, A197, A198, A199, A200,
    A201, A202, A203, A204, A205, A206, A207, A208, A209, A210,
    A211, A212, A213, A214, A215, A216, A217, A218, A219, A220,
    A221, A222, A223, A224, A225, A226, A227, A228, A229, A230,
    A231, A232, A233, A234, A235, A236, A237, A238, A239, A240,
    A241, A242, A243, A244, A245, A246, A247, A248, A249, A250,
    A251, A252, A253, A254, A255, A256, A257, A258, A259, A260,
    A261, A262, A263, A264, A265, A266, A267, A268, A269, A270,
    A271, A272, A273, A274, A275, A276, A277, A278, A279, A280,
    A281, A282, A283, A284, A285, A286, A287, A288, A289, A290,
    /// <summary>
    /// Ten members stand on each row, so this one starts at 270 and Key_A is 279. A member's value
    /// is not the number in its name: A298 is 277.
    /// </summary>
    A291, A292, A293, A294, A295, A296, A297, A298, A299, Key_A,
    Key_B, Key_C, Key_D, Key_E, Key_F, Key_G, Key_H, Key_I, Key_J, Key_K,
    Key_L, Key_M, Key_N, Key_O, Key_P, Key_Q, Key_R, Key_S, Key_T, Key_U,
    /// <summary>
    /// Key_Z is 304 and closes the cloud dungeon range; A4, at 305, is already an ordinary group.
    /// </summary>
    Key_V, Key_W, Key_X, Key_Y, Key_Z, A4, B4, C4, D4, E4,
    F4, G4, H4, I4, J4, K4, L4, M4, N4, O4,
    P4, Q4, R4, S4, T4, U4, V4, W4, X4, Y4,
    Z4, A5, B5, C5, D5, E5, F5, G5, H5, I5,
    J5, K5, L5, M5, N5, O5, P5, Q5, R5, S5,
    T5, U5, V5, W5, X5, Y5, Z5, A6, B6, C6,
    D6, E6, F6, G6, H6, I6, J6, K6, L6, M6,
    N6, O6, P6, Q6, R6, S6, T6, U6, V6, W6,
    X6, Y6, Z6, A7, B7, C7, D7, E7, F7, G7,
    H7, I7, J7, K7, L7, M7, N7, O7, P7, Q7,
    R7, S7, T7, U7, V7, W7, X7, Y7, Z7, AA,
    AA1, AA2, AA3, AA4, AA5, AA6, AA7, AA8, AA9, AA10,
    AA11, AA12, AA13, AA14, AA15, AA16, AA17, AA18, AA19, AA20,
    AA21, AA22, AA23, AA24, AA25, AA26, AA27, AA28, AA29, AA30,
    AA31, AA32, AA33, AA34, AA35, AA36, AA37, AA38, AA39, AA40,
    AA41, AA42, AA43, AA44, AA45, AA46, AA47, AA48, AA49, AA50,
    AA51, AA52, AA53, AA54, AA55, AA56, AA57, AA58, AA59, AA60,
    AA61, AA62, AA63, AA64, AA65, AA66, AA67, AA68, AA69, AA70,
    AA71, AA72, AA73, AA74, AA75, AA76, AA77, AA78, AA79, AA80,
    AA81, AA82, AA83, AA84, AA85, AA86, AA87, AA88, AA89, AA90,
    AA91, AA92, AA93, AA94, AA95, AA96, AA97, AA98, AA99, AA100,
    AA101, AA102, AA103, AA104, AA105, AA106, AA107, AA108, AA109, AA110,
    AA111, AA112, AA113, AA114, AA115, AA116, AA117, AA118, AA119, AA120,
    AA121, AA122, AA123, AA124, AA125, AA126, AA127, AA128, AA129, AA130,
    AA131, AA132, AA133, AA134, AA135, AA136, AA137, AA138, AA139, AA140,
    /// <summary>
    /// The work fog range runs from 550 here to 659. A member inserted between its ends would count
    /// as a work fog whatever its name.
    /// </summary>
    WorkFog_1, WorkFog_2, WorkFog_3, WorkFog_4, WorkFog_5, WorkFog_6, WorkFog_7, WorkFog_8, WorkFog_9, WorkFog_10,
    WorkFog_11, WorkFog_12, WorkFog_13, WorkFog_14, WorkFog_15, WorkFog_16, WorkFog_17, WorkFog_18, WorkFog_19, WorkFog_20,
    WorkFog_21, WorkFog_22, WorkFog_23, WorkFog_24, WorkFog_25, WorkFog_26, WorkFog_27, WorkFog_28, WorkFog_29, WorkFog_30,
    WorkFog_31, WorkFog_32, WorkFog_33, WorkFog_34, WorkFog_35, WorkFog_36, WorkFog_37, WorkFog_38, WorkFog_39, WorkFog_40,
    WorkFog_41, WorkFog_42, WorkFog_43, WorkFog_44, WorkFog_45, WorkFog_46, WorkFog_47, WorkFog_48, WorkFog_49, WorkFog_50,
    WorkFog_51, WorkFog_52, WorkFog_53, WorkFog_54, WorkFog_55, WorkFog_56, WorkFog_57, WorkFog_58, WorkFog_59, WorkFog_60,
    WorkFog_61, WorkFog_62, WorkFog_63, WorkFog_64, WorkFog_65, WorkFog_66, WorkFog_67, WorkFog_68, WorkFog_69, WorkFog_70,
    WorkFog_71, WorkFog_72, WorkFog_73, WorkFog_74, WorkFog_75, WorkFog_76, WorkFog_77, WorkFog_78, WorkFog_79, WorkFog_80,
    WorkFog_81, WorkFog_82, WorkFog_83, WorkFog_84, WorkFog_85, WorkFog_86, WorkFog_87, WorkFog_88, WorkFog_89, WorkFog_90,
    WorkFog_91, WorkFog_92, WorkFog_93, WorkFog_94, WorkFog_95, WorkFog_96, WorkFog_97, WorkFog_98, WorkFog_99, WorkFog_100,
    WorkFog_101, WorkFog_102, WorkFog_103, WorkFog_104, WorkFog_105, WorkFog_106, WorkFog_107, WorkFog_108, WorkFog_109, WorkFog_110,
}

/// <summary>
/// Both range tests include their end members, and since the ranges do not overlap, no group passes
/// both.
/// </summary>
public static class FogGroupIDs
{
    public const FogGroupID k_hiddenIndicatorGroup = FogGroupID.A298;

    /// <summary>
    /// True for values 279 to 304. A match gives the group the CloudDungeon goal without asking the
    /// level, and lets its area clear again when its keyhole is already unlocked.
    /// </summary>
    public static bool IsCloudDungeon(FogGroupID id) => id >= FogGroupID.Key_A && id <= FogGroupID.Key_Z;

    /// <summary>
    /// True for values 550 to 659. After a load, such a group in an unlocked additive map also
    /// clears if the board has no record of its key.
    /// </summary>
    public static bool IsWorkFog(FogGroupID id) => id >= FogGroupID.WorkFog_1 && id <= FogGroupID.WorkFog_110;

    /// <summary>The member of the name (ordinal, as saves write it); false for unknown names and numbers.</summary>
    public static bool TryParse(string? name, out FogGroupID id)
    {
        id = FogGroupID.NONE;
        // Enum.TryParse also accepts numeric text, so "277" would otherwise yield A298; requiring
        // a leading letter turns away digits and signs.
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0]))
        {
            return false;
        }
        // Case matters: "Key_A" parses and "key_a" does not. The text "NONE" succeeds too, so true
        // alone does not mean a group with fog.
        return Enum.TryParse(name, false, out id) && Enum.IsDefined(id);
    }
}
