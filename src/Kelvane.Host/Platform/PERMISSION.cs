/*
 * Gives each runtime permission its own power of two, so that a set of them fits in one integer
 * and can be taken apart again. For example, kCamera | kRecordAudio is 4 + 256 = 260.
 */
namespace Kelvane;

/// <summary>Runtime permission bits; request codes combine them with OR.</summary>
[Flags]
public enum PERMISSION
{
    kReadCalendar = 1,
    kWriteCalendar = 2,
    kCamera = 4,
    kReadContacts = 8,
    kWriteContacts = 16,
    kGetAccounts = 32,
    kAccessFineLocation = 64,
    kAccessCoraseLocation = 128,
    kRecordAudio = 256,
    kReadPhoneState = 512,
    kCallPhone = 1024,
    kReadCallLog = 2048,
    kWriteCallLog = 4096,
    kAddVoicemail = 8192,
    kUseSIP = 16384,
    kProcessOutgoingCalls = 32768,
    kBodySensors = 65536,
    kSendSMS = 131072,
    kReadSMS = 262144,
    kReceiveSMS = 524288,
    kReceiveWapPush = 1048576,
    kReceiveMMS = 2097152,
    kReadExternalStorage = 4194304,
    kWriteExternalStorage = 8388608,
}
