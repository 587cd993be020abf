; Pelloria's Windows installer: for the one who runs it, with no administrator needed. The program goes to
; %LOCALAPPDATA%\Programs\Pelloria, a shortcut to the Start menu, and an entry to "Installed apps" from
; which the uninstaller takes out exactly the files it put in. The songs, in %LOCALAPPDATA%\Pelloria, stay.
; tools/Package passes VERSION, VERSION4, PUBLISHER, ICON, FILES, UNFILES, SIZE_KB and OUTFILE.
Unicode true
SetCompressor /SOLID lzma
RequestExecutionLevel user
ManifestDPIAware true

!define APP_ID "org.pelloria.Pelloria"
!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\${APP_ID}"
!define UNINSTALLER "Uninstall Pelloria.exe"

Name "Pelloria"
OutFile "${OUTFILE}"
InstallDir "$LOCALAPPDATA\Programs\Pelloria"
BrandingText "Pelloria ${VERSION}"

VIProductVersion "${VERSION4}"
VIAddVersionKey /LANG=1033 "ProductName" "Pelloria"
VIAddVersionKey /LANG=1033 "FileDescription" "Pelloria installer"
VIAddVersionKey /LANG=1033 "CompanyName" "${PUBLISHER}"
VIAddVersionKey /LANG=1033 "LegalCopyright" "Copyright 2026-2027 ${PUBLISHER}"
VIAddVersionKey /LANG=1033 "FileVersion" "${VERSION}"
VIAddVersionKey /LANG=1033 "ProductVersion" "${VERSION}"

!include "MUI2.nsh"
!define MUI_ICON "${ICON}"
!define MUI_UNICON "${ICON}"
!define MUI_FINISHPAGE_RUN "$INSTDIR\Pelloria.exe"
!define MUI_FINISHPAGE_RUN_TEXT "Start Pelloria"
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_INSTFILES
!insertmacro MUI_LANGUAGE "English"

Section "Pelloria"
  SetShellVarContext current
  !include "${FILES}"
  WriteUninstaller "$INSTDIR\${UNINSTALLER}"
  CreateShortcut "$SMPROGRAMS\Pelloria.lnk" "$INSTDIR\Pelloria.exe" "" "$INSTDIR\Pelloria.exe" 0
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "Pelloria"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "Publisher" "${PUBLISHER}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\Pelloria.exe"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\${UNINSTALLER}"'
  WriteRegStr HKCU "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\${UNINSTALLER}" /S'
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "EstimatedSize" ${SIZE_KB}
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1
SectionEnd

Section "Uninstall"
  SetShellVarContext current
  Delete "$SMPROGRAMS\Pelloria.lnk"
  ; File by file and folder by folder (each only if then empty), never the whole folder at once: the
  ; folder may hold something that is not ours.
  !include "${UNFILES}"
  Delete "$INSTDIR\${UNINSTALLER}"
  RMDir "$INSTDIR"
  DeleteRegKey HKCU "${UNINSTALL_KEY}"
SectionEnd
