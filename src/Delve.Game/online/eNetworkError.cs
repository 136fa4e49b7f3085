namespace Delve.Game;

/// <summary>The failure kinds of server requests; each has its failure policy.</summary>
public enum eNetworkError
{
    eLoginRequestError = 0,
    eRequestRanklistInfoFailed = 1,
    eRequestPlayerInfoFailed = 2,
    eRequestPVPListFailed = 3,
    eRequestPVPWinFailed = 4,
    eRequestPayFailed = 5,
    eRequestMsgListFailed = 6,
    eRequestMsgReportFailed = 7,
    eRequestMsgSomethingFailed = 8,
    eRequestUploadDataFailed = 9,
    eRequestRecoveryDataFailed = 10,
    eRequestPrePayFailed = 11,
    eRequestRewardListFailed = 12,
    eLoginWorldRequestError = 13,
}
